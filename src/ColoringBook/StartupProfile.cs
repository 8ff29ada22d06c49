using System.Runtime;

namespace ColoringBook;

/// <summary>
/// The runtime remembers which methods a start compiles and compiles them on other cores at the next start, so the
/// window and the home screen wait less for the compiler. The profile lives in the user's cache folder; when it
/// cannot be written the game starts as before.
/// </summary>
internal static class StartupProfile
{
    public static void Start()
    {
        // An ahead-of-time compiled build has no compiler to feed.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cache))
                cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            var folder = Path.Combine(cache, "ColoringBook");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
    }
}
