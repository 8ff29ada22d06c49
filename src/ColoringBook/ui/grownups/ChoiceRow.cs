using Engine;
using Engine.UI;

namespace ColoringBook.UI.GrownUps;

/// <summary>A row of buttons of which one is chosen: the chosen one filled in colour with white words, the others plain.</summary>
public sealed class ChoiceRow : Component
{
    public CustomButton?[] options = Array.Empty<CustomButton?>();
    public Image?[] faces = Array.Empty<Image?>();
    public Text?[] labels = Array.Empty<Text?>();
    public Color chosenColor = Color.FromHex("#3D8BF0");
    public Color plainColor = Color.white;
    public Color chosenText = Color.white;
    public Color plainText = Color.FromHex("#2B2233");

    /// <summary>Told the index pressed; not after <see cref="Show"/>.</summary>
    public Action<int>? onChosen;

    public int Chosen { get; private set; } = -1;

    protected override void Awake()
    {
        for (int i = 0; i < options.Length; i++)
        {
            int index = i;
            options[i]?.AddListener(() =>
            {
                Show(index);
                onChosen?.Invoke(index);
            });
        }
    }

    /// <summary>Marks <paramref name="index"/> as chosen without telling anyone.</summary>
    public void Show(int index)
    {
        Chosen = index;
        for (int i = 0; i < options.Length; i++)
        {
            if (i < faces.Length && faces[i] is { } face) face.color = i == index ? chosenColor : plainColor;
            if (i < labels.Length && labels[i] is { } label) label.color = i == index ? chosenText : plainText;
        }
    }
}
