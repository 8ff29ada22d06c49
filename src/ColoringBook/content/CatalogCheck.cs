namespace ColoringBook.Content;

/// <summary>
/// Finds authoring mistakes the game relies on not being there: duplicate names, preset colors that are
/// not palette indices, preset backgrounds that do not exist. Each problem is one readable line.
/// </summary>
internal static class CatalogCheck
{
    public static List<string> Problems(GameSources catalog)
    {
        var problems = new List<string>();
        var listNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in catalog.listColoringObjects)
        {
            if (!listNames.Add(list.listName)) problems.Add($"collection \"{list.listName}\" appears more than once.");
            var pictureNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var picture in list.coloringObjects)
            {
                var where = $"picture \"{list.listName}\" / \"{picture.objName}\"";
                if (!pictureNames.Add(picture.objName)) problems.Add($"{where} appears more than once.");
                var preset = picture.defaultColor;
                var bad = preset.elementColors.Where(c => c >= catalog.fillColors.Length).Distinct().ToArray();
                if (bad.Length > 0)
                    problems.Add($"{where} presets colors {string.Join(", ", bad)}, but the palette has {catalog.fillColors.Length}.");
                if (preset.bgOrder < 0 || preset.bgOrder >= catalog.backgroundFiles.Length)
                    problems.Add($"{where} presets background {preset.bgOrder}, but there are {catalog.backgroundFiles.Length}.");
            }
        }
        return problems;
    }
}
