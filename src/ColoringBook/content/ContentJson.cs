using System.Text.Json.Serialization;

namespace ColoringBook.Content;

/// <summary>
/// The JSON shapes of the records <see cref="JsonTool"/> reads and writes (the progress tree, the drafts and all they hold),
/// made when the game is compiled, so that a trimmed, ahead-of-time compiled build stores the same text.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(DraftBook))]
internal sealed partial class ContentJson : JsonSerializerContext;
