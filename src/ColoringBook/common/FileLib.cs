using System.Collections;
using System.Numerics;
using Brix.Ads;
using Brix.Remote;
using Engine;

namespace Brix.Common
{
    /// <summary>
    /// Downloads, and files in the application data folder. Files are named by plain file names the game chooses
    /// ("default_icon.png", "temp_video_0.mp4"); a name with a folder part is refused. Every write goes to a
    /// temporary file that is then renamed, so a file that exists is always whole.
    /// </summary>
    public static class FileLib
    {
        /// <summary>GETs <paramref name="URL"/> as text; (true, text) on a success status, else logs the error and gives (false, none).</summary>
        public static Routine? DownloadText(Component mono, string URL, Action<bool, string?>? onComplete, Action<float>? onProgress = null,
            TextDownloadLimits? limits = null)
        {
            var request = WebLib.Send(HttpMethod.Get, URL, null, null, limits ?? TextDownloadLimits.Default);
            return mono.StartRoutine(WebLib.Await(request, onProgress, done =>
            {
                if (done.Outcome == WebOutcome.Success)
                {
                    onComplete?.Invoke(true, done.Text);
                    return;
                }
                Log.Error("Error: " + ErrorText(done));
                onComplete?.Invoke(false, null);
            }));
        }

        /// <summary>GETs a video and saves it as <paramref name="shortPath"/>; (true, full path) once it is on disk.</summary>
        public static Routine? DownloadAndSaveVideo(Component mono, string videoURL, string shortPath, Action<bool, string?>? onComplete,
            Action<float>? onProgress = null, TextDownloadLimits? limits = null) =>
            DownloadAndSaveVideo(mono, videoURL, shortPath, onComplete, onProgress, limits, null, null);

        /// <summary>
        /// The same, resuming from what <paramref name="resume"/> holds of an earlier broken try, and counting the file as
        /// downloaded only when <paramref name="check"/> (run off the main thread on the saved file) finds no problem; a
        /// file that fails the check is deleted again.
        /// </summary>
        public static Routine? DownloadAndSaveVideo(Component mono, string videoURL, string shortPath, Action<bool, string?>? onComplete,
            Action<float>? onProgress, TextDownloadLimits? limits, DownloadResume? resume, Func<string, CancellationToken, Task<string?>>? check)
        {
            var full = ConvertShortPathToFullPath(shortPath);
            var request = WebLib.Send(HttpMethod.Get, videoURL, null, null, limits ?? TextDownloadLimits.Default, resume);
            return mono.StartRoutine(SaveWhenDone(request, shortPath, full, onProgress, check, onComplete));
        }

        private static IEnumerator SaveWhenDone(WebRequest request, string shortPath, string full, Action<float>? onProgress,
            Func<string, CancellationToken, Task<string?>>? check, Action<bool, string?>? onComplete)
        {
            WebRequest? done = null;
            yield return WebLib.Await(request, onProgress, finished => done = finished);
            if (done!.Outcome != WebOutcome.Success)
            {
                Log.Error("Error: " + ErrorText(done));
                onComplete?.Invoke(false, null);
                yield break;
            }
            if (!SaveFileOnDisk(shortPath, done.Body))
            {
                onComplete?.Invoke(false, null);
                yield break;
            }
            if (check != null)
            {
                var checking = Runtime.Current.Queue.Start((_, token) => check(full, token), "video check");
                yield return checking;
                if ((checking.Succeeded ? checking.Value : checking.Error?.Message) is { } problem)
                {
                    Log.Error($"Error: {shortPath} is not a playable video: {problem}");
                    DeleteFile(shortPath);
                    onComplete?.Invoke(false, null);
                    yield break;
                }
            }
            onComplete?.Invoke(true, full);
        }

        /// <summary>GETs an image; (true, image) when it decodes, else the error is logged and (false, none) given.</summary>
        public static Routine? DownloadTexture(Component mono, string imageURL, Action<bool, Sprite?>? onComplete, Action<float>? onProgress = null,
            TextDownloadLimits? limits = null) =>
            DownloadTexture(mono, imageURL, onComplete == null ? null : (ok, sprite, _) => onComplete(ok, sprite), onProgress, limits);

        /// <summary>The same, also handing over the bytes as they arrived (a PNG is kept as it is, not encoded again).</summary>
        public static Routine? DownloadTexture(Component mono, string imageURL, Action<bool, Sprite?, byte[]?>? onComplete,
            Action<float>? onProgress, TextDownloadLimits? limits, DownloadResume? resume = null, int fitSide = MaxPictureSide)
        {
            var request = WebLib.Send(HttpMethod.Get, imageURL, null, null, limits ?? TextDownloadLimits.Default, resume);
            return mono.StartRoutine(DecodeWhenDone(request, onProgress, fitSide, onComplete));
        }

        private static IEnumerator DecodeWhenDone(WebRequest request, Action<float>? onProgress, int fitSide,
            Action<bool, Sprite?, byte[]?>? onComplete)
        {
            WebRequest? done = null;
            yield return WebLib.Await(request, onProgress, finished => done = finished);
            if (done!.Outcome != WebOutcome.Success)
            {
                Log.Error("Error: " + ErrorText(done));
                onComplete?.Invoke(false, null, null);
                yield break;
            }
            // A large picture takes longer than a frame to decode, so it is decoded on a worker.
            var bytes = done.Body;
            var decode = Runtime.Current.Queue.Start(() => Decode(bytes, fitSide), "picture decoding");
            yield return decode;
            // An answer that is not a picture would leave the ad with nothing to show: it counts as a failure.
            var (sprite, problem) = decode.Succeeded ? decode.Value : (null, decode.Error?.Message ?? "it could not be decoded");
            if (sprite == null) Log.Error("Error: the answer is not a usable picture: " + problem);
            onComplete?.Invoke(sprite != null, sprite, sprite == null ? null : bytes);
        }

        /// <summary>Pictures from outside larger than this on a side are refused before they are decoded.</summary>
        public const int MaxPictureSide = 4096;

        /// <summary>
        /// Decodes picture bytes that came from outside, scaled down to <paramref name="fitSide"/> on its longer side when
        /// larger: a picture the header says is larger than <see cref="MaxPictureSide"/> is refused unread.
        /// </summary>
        public static (Sprite? Sprite, string Problem) Decode(byte[]? bytes, int fitSide = MaxPictureSide)
        {
            if (bytes == null || bytes.Length == 0) return (null, "it is empty");
            try
            {
                var texture = Texture.Decode(bytes, "", MaxPictureSide, Math.Min(fitSide, MaxPictureSide));
                return (new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero), "");
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or OutOfMemoryException)
            {
                return (null, e.Message);
            }
        }

        /// <summary>Whether <paramref name="bytes"/> start as a PNG file does.</summary>
        public static bool IsPng(byte[]? bytes) => bytes is { Length: > 8 } && bytes.AsSpan(0, 8).SequenceEqual(PngSignature);

        private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

        private static string ErrorText(WebRequest done) => done.Error;

        public static byte[] ConvertSpriteToBytes(Sprite sprite) => sprite.Texture.EncodePng();

        /// <summary>An image of the whole picture, pivot at the bottom-left corner; none when the bytes do not decode.</summary>
        public static Sprite? ConvertBytesToSprite(byte[]? bytes) => Decode(bytes).Sprite;

        /// <summary>Writes the whole file or nothing (the old file stays); false, logged, when the disk refused.</summary>
        public static bool SaveFileOnDisk(string shortPath, byte[] bytes)
        {
            var full = ConvertShortPathToFullPath(shortPath);
            try
            {
                AtomicFile.WriteAllBytes(full, bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Error: could not write {shortPath}: {e.Message}");
                return false;
            }
        }

        public static byte[]? LoadFileOnDisk(string shortPath)
        {
            var full = ConvertShortPathToFullPath(shortPath);
            try
            {
                return File.Exists(full) ? File.ReadAllBytes(full) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Error: could not read {shortPath}: {e.Message}");
                return null;
            }
        }

        public static bool CheckFileOnDisk(string shortPath) => File.Exists(ConvertShortPathToFullPath(shortPath));

        /// <summary>Copies a file to a name that must not exist yet; the copy appears whole or not at all.</summary>
        public static bool CopyFile(string sourceShortPath, string desShortPath)
        {
            var destination = ConvertShortPathToFullPath(desShortPath);
            if (File.Exists(destination))
            {
                Log.Error($"Error: {desShortPath} already exists");
                return false;
            }
            var bytes = LoadFileOnDisk(sourceShortPath);
            if (bytes == null)
            {
                Log.Error($"Error: {sourceShortPath} does not exist");
                return false;
            }
            return SaveFileOnDisk(desShortPath, bytes);
        }

        public static void DeleteFile(string shortPath)
        {
            try
            {
                File.Delete(ConvertShortPathToFullPath(shortPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Error: could not delete {shortPath}: {e.Message}");
            }
        }

        /// <summary>The data folder + "/" + the file name. Only a plain file name is accepted.</summary>
        public static string ConvertShortPathToFullPath(string shortPath)
        {
            if (string.IsNullOrEmpty(shortPath) || shortPath is "." or ".." || Path.GetFileName(shortPath) != shortPath
                || shortPath.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || shortPath.Contains('\\'))
                throw new ArgumentException($"'{shortPath}' is not a plain file name", nameof(shortPath));
            return Application.persistentDataPath + "/" + shortPath;
        }
    }
}
