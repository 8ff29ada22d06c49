using System.Text.Json.Serialization;

public sealed partial class UserData
{
    /// <summary>The records of one collection's pictures, in order of first use.</summary>
    public sealed class ListColoringObjectsData : IJsonOnDeserialized
    {
        [JsonPropertyOrder(0)] public string listName = "";
        [JsonPropertyOrder(1)] public List<ColoringObjectData> listDatas = new();

        [JsonConstructor]
        public ListColoringObjectsData() { }

        public ListColoringObjectsData(string listName) { this.listName = listName; }

        [JsonIgnore] public string ListName => listName;
        [JsonIgnore] public List<ColoringObjectData> ListDatas => listDatas;

        void IJsonOnDeserialized.OnDeserialized()
        {
            listName ??= "";
            listDatas = listDatas?.Where(d => d != null).ToList() ?? new();
        }
    }
}
