using Engine;

namespace ColoringBook.Tests.Content;

/// <summary>
/// A fresh headless engine for one test, with the content assets registered, a temporary data folder,
/// a content folder (a temporary one, or the built game's for the authored files) and a log capture.
/// </summary>
internal sealed class ContentTestHost : IDisposable
{
    private readonly string? ownedContentRoot;

    public ContentTestHost(bool authoredContent = false, bool registerAssets = true)
    {
        if (authoredContent) ContentRoot = AppContext.BaseDirectory;
        else
        {
            ownedContentRoot = Path.Combine(Path.GetTempPath(), "cb-content-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(ownedContentRoot, "Resources"));
            ContentRoot = ownedContentRoot;
        }
        Host = new HeadlessHost(contentRoot: ContentRoot, log: Lines);
        if (registerAssets) ContentAssets.Register(Resources);
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink Lines { get; } = new();
    public string ContentRoot { get; }
    public ResourceStore Resources => Host.Runtime.Resources;
    public string SaveFile => Host.Runtime.App.DataPath + "/coloringbook.brix";

    public IEnumerable<string> Errors => Lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Makes <paramref name="catalog"/> the "Game Sources" asset of this engine.</summary>
    public void UseCatalog(GameSources catalog) => Resources.RegisterAsset(GameSources.AssetName, () => catalog);

    /// <summary>Writes Resources/<paramref name="name"/> below the temporary content folder.</summary>
    public void WriteResource(string name, string text) => File.WriteAllText(Path.Combine(ContentRoot, "Resources", name), text);

    public void Dispose()
    {
        Host.Dispose();
        if (ownedContentRoot != null && Directory.Exists(ownedContentRoot)) Directory.Delete(ownedContentRoot, true);
    }
}
