/// <summary>The save file's record: one text, the progress tree as indented JSON.</summary>
public sealed class LocalData : BinaryData
{
    public string?[] data = new string?[1];

    public override void SetupDefault() => data[0] = JsonTool.SerializeObject(new UserData());
}
