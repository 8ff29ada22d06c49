namespace Engine.Tests.Audio;

/// <summary>The game's QOA clips, copied next to the tests.</summary>
internal static class ShippedClips
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Sounds");

    public static IEnumerable<string> Names =>
        Directory.GetFiles(Folder, "*.qoa").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(Folder, name + ".qoa"));
}
