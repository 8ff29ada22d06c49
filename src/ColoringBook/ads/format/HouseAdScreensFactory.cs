using Engine;

namespace Brix.Ads.Format;

/// <summary>Makes a house-ad screen from its template, for tools and tests that show one without the house-ad manager.</summary>
public static class HouseAdScreensFactory
{
    /// <summary>The screen's component on a new, inactive instance of <paramref name="templateName"/>, under <paramref name="parent"/> when given.</summary>
    /// <exception cref="InvalidOperationException">The template is missing or carries no such screen.</exception>
    public static T Create<T>(string templateName, Transform? parent = null) where T : AdsFormatBase
    {
        var made = ColoringBook.App.LoadSource.LoadPrefab(templateName)?.Instantiate(parent)
            ?? throw new InvalidOperationException($"The template '{templateName}' is missing.");
        return made.GetComponent<T>() ?? throw new InvalidOperationException($"'{templateName}' carries no {typeof(T).Name}.");
    }
}
