using System.Text.Json.Serialization;
using Engine;

namespace ColoringBook.UI;

/// <summary>
/// The dialog registry ("Dialog Prefabs"): the dialog canvas and every dialog template. A dialog is found by its
/// template's name, which is the name the code opens it by.
/// </summary>
public sealed class DialogSO : ConfigAsset
{
    public const string AssetName = "Dialog Prefabs";

    /// <summary>Carries the <see cref="Dialog"/> component; its first child is the blocking background.</summary>
    [JsonIgnore] public Template? dialogCanvas;
    [JsonIgnore] public Template[] listDialog = Array.Empty<Template>();
}
