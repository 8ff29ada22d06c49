using System.Text.Json.Nodes;
using Brix.Common;
using Engine;

namespace Brix.Ads.House;

/// <summary>
/// The default house ad kept on the device for the next run: three files and two keys that belong together. They are
/// replaced as a whole: the new files are first written beside the old ones (".new"), then a small marker file that
/// names the new title and store page says the new set is whole, and only then are the new files moved over the old
/// ones and the keys set. A replacement cut short before the marker leaves the old set; one cut short after it is
/// finished at the next start. A full disk therefore never leaves a set of which some parts are new and some old.
/// </summary>
internal static class DefaultAdFiles
{
    public const string StagedSuffix = ".new";
    public const string Marker = "default_ad.replacing";

    private static readonly string[] Files = [ConstValue.DefaultIconPath, ConstValue.DefaultBannerPath, ConstValue.DefaultVideoClipPath];

    /// <summary>Puts a new default ad in place; false (the old set left as it was) when the disk refused.</summary>
    public static bool Replace(byte[] iconPng, byte[] bannerPng, string videoShortPath, string title, string url)
    {
        DeleteStaged();
        bool staged = FileLib.SaveFileOnDisk(ConstValue.DefaultIconPath + StagedSuffix, iconPng)
                      && FileLib.SaveFileOnDisk(ConstValue.DefaultBannerPath + StagedSuffix, bannerPng)
                      && FileLib.CopyFile(videoShortPath, ConstValue.DefaultVideoClipPath + StagedSuffix)
                      && FileLib.SaveFileOnDisk(Marker, System.Text.Encoding.UTF8.GetBytes(new JsonObject { ["title"] = title, ["url"] = url }.ToJsonString()));
        if (!staged)
        {
            Engine.Log.Error("The new default house ad could not be kept; the one from before stays.");
            DeleteStaged();
            return false;
        }
        return Finish(title, url);
    }

    /// <summary>At start: finishes a replacement whose new set was whole, and clears one that was cut short before that.</summary>
    public static void Recover()
    {
        if (!FileLib.CheckFileOnDisk(Marker))
        {
            DeleteStaged();
            return;
        }
        var marker = AnswerText.Object(System.Text.Encoding.UTF8.GetString(FileLib.LoadFileOnDisk(Marker) ?? []), out _);
        if (marker == null || !JsonRead.TryText(marker, "title", out var title) || !JsonRead.TryText(marker, "url", out var url))
        {
            FileLib.DeleteFile(Marker);
            DeleteStaged();
            return;
        }
        Engine.Log.Info("Finishing the default house ad's replacement that an earlier run began.");
        Finish(title, url);
    }

    private static bool Finish(string title, string url)
    {
        try
        {
            // Each new file is whole already; moving it over the old one cannot be cut halfway.
            foreach (var name in Files)
            {
                var staged = FileLib.ConvertShortPathToFullPath(name + StagedSuffix);
                if (File.Exists(staged)) File.Move(staged, FileLib.ConvertShortPathToFullPath(name), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The new default house ad could not be put in place ({e.Message}); the next start tries again.");
            return false;
        }
        PlayerPrefs.SetString(ConstValue.DefaultTitleKey, title);
        PlayerPrefs.SetString(ConstValue.DefaultUrlGameKey, url);
        // The marker goes only once the keys are on disk too; otherwise the next start sets them again.
        if (PlayerPrefs.Save()) FileLib.DeleteFile(Marker);
        return true;
    }

    private static void DeleteStaged()
    {
        foreach (var name in Files)
            if (FileLib.CheckFileOnDisk(name + StagedSuffix)) FileLib.DeleteFile(name + StagedSuffix);
    }
}
