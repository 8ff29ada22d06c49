using Brix.Common;

namespace ColoringBook.App;

/// <summary>
/// Draws the elements in random order without repeats: each element comes once per cycle, then the
/// cycle starts over. Duplicated source elements come as often as they occur.
/// </summary>
public class RandomNoRepeat<T>
{
    private readonly List<T> listRandom;
    private List<T> listTemp;

    public RandomNoRepeat(IEnumerable<T>? elements)
    {
        listRandom = elements == null ? new List<T>() : new List<T>(elements);
        listTemp = new List<T>(listRandom);
    }

    /// <summary>The elements not yet drawn in the current cycle.</summary>
    public List<T> ListTemp
    {
        get => listTemp;
        set => listTemp = value ?? new List<T>();
    }

    /// <summary>The next element; the empty value of the element type when the source is empty.</summary>
    public T? Random()
    {
        if (listTemp.Count == 0)
        {
            if (listRandom.Count == 0) return default;
            listTemp = new List<T>(listRandom);
        }
        var element = listTemp[RandomMaster.Generator.Next(listTemp.Count)];
        listTemp.Remove(element);
        return element;
    }
}
