using System.ComponentModel;
using System.Diagnostics;
using Engine;
using SoundAuthoring.Synth;

namespace SoundAuthoring.Voices;

/// <summary>
/// Speaks words with espeak-ng in American English. The program is started directly (no shell) with fixed options;
/// only the voice variant (from a fixed list), the pitch, the speed and the checked text come from the definition.
/// </summary>
public sealed class EspeakSpeaker(string program = EspeakSpeaker.DefaultProgram)
{
    public const string DefaultProgram = "espeak-ng";

    public const string Language = "en-us";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>The spoken words as mono samples at the engine's own rate.</summary>
    /// <exception cref="SpeechEngineMissingException">espeak-ng cannot be started.</exception>
    /// <exception cref="SoundDefinitionException">espeak-ng failed or gave no usable sound.</exception>
    public AudioClip Speak(string name, string text, SpeakVoice voice)
    {
        if (!SpeakDefinition.IsSpeakable(text) || !SpeakVoice.Variants.Contains(voice.Variant))
        {
            throw new SoundDefinitionException($"sound '{name}': \"{text}\" in voice \"{voice.Variant}\" cannot be spoken");
        }
        var output = Path.Combine(Path.GetTempPath(), $"speak-{Guid.NewGuid():N}.wav");
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[]
        {
            "-v", $"{Language}+{voice.Variant}",
            "-p", ((int)Math.Round(voice.Pitch)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-s", ((int)Math.Round(voice.Speed)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-w", output,
            "--",
            text,
        })
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            Process process;
            try
            {
                process = Process.Start(start) ?? throw new SpeechEngineMissingException($"{program} could not be started");
            }
            catch (Win32Exception e)
            {
                throw new SpeechEngineMissingException($"{program} is not installed ({e.Message})");
            }
            using (process)
            {
                var errors = process.StandardError.ReadToEndAsync();
                process.StandardOutput.ReadToEnd();
                if (!process.WaitForExit(Timeout))
                {
                    process.Kill(entireProcessTree: true);
                    throw new SoundDefinitionException($"sound '{name}': {program} did not finish within {Timeout.TotalSeconds:0} s");
                }
                if (process.ExitCode != 0 || !File.Exists(output))
                {
                    throw new SoundDefinitionException($"sound '{name}': {program} failed ({process.ExitCode}): {errors.Result.Trim()}");
                }
            }
            try
            {
                return AudioFiles.LoadClip(File.ReadAllBytes(output), name);
            }
            catch (InvalidDataException e)
            {
                throw new SoundDefinitionException($"sound '{name}': {program} wrote no usable sound: {e.Message}", e);
            }
        }
        finally
        {
            File.Delete(output);
        }
    }
}
