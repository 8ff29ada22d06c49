/// <summary>
/// A record kept in a file of its own by <see cref="BinaryDataManager{T}"/>. Its public fields, each an
/// array of texts, are the members of the stored record.
/// </summary>
public abstract class BinaryData
{
    /// <summary>Fills the record with the content of a fresh save.</summary>
    public abstract void SetupDefault();
}
