namespace ColoringMode;

/// <summary>The phase of a coloring pass.</summary>
public enum StateType
{
    /// <summary>No tool is in use: the tool bar is up or moving, or nothing has started yet.</summary>
    None = 0,
    /// <summary>A region is being focused, colored or unfocused.</summary>
    Coloring = 1,
    Background = 2,
    Sticker = 3,
    /// <summary>The picture has been completed.</summary>
    Success = 4,
}
