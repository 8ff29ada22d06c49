/*
 * Runs the one command the arguments ask for and returns its exit code, or 2 with the usage text
 * when they do not parse.
 */
using Engine;
using SoundAuthoring;
using SoundAuthoring.Voices;

AuthoringOptions options;
try
{
    options = AuthoringOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(AuthoringOptions.Usage);
    return 2;
}

if (options.OutputFolder is { } output)
{
    var maker = new ClipMaker(options.DefinitionsFolder, new EspeakSpeaker());
    return new ClipWriter(maker, Console.Out).WriteAll(output, options.Only);
}
if (options.MeasureFolder is { } folder)
{
    return ClipReport.Print(folder, Console.Out);
}
// Parse leaves exactly one command set, so Decode must have a value here.
var (input, wav) = options.Decode!.Value;
try
{
    var clip = AudioFiles.LoadClip(File.ReadAllBytes(input), Path.GetFileName(input));
    // Created only once the input has decoded, so an unreadable input leaves an existing output
    // file untouched.
    using var file = File.Create(wav);
    AudioFiles.WriteWav(file, clip);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
