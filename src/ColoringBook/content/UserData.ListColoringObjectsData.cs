using System.Text.Json.Serialization;

namespace ColoringBook.Content;

public sealed partial class UserData
{
    /// <summary>The records of one collection's pictures, in order of first use.</summary>
    public sealed class ListColoringObjectsData
    {
        [JsonPropertyOrder(0)] public string listName = "";
        [JsonPropertyOrder(1)] public List<ColoringObjectData> listDatas = new();

        [JsonConstructor]
        public ListColoringObjectsData() { }

        public ListColoringObjectsData(string listName) { this.listName = listName; }

        [JsonIgnore] public string ListName => listName;
        [JsonIgnore] public List<ColoringObjectData> ListDatas => listDatas;

        /// <summary>Mends what the text left null; <paramref name="path"/> is this record's place in the text.</summary>
        internal void RepairAfterReading(string path, List<string> repairs)
        {
            listName = ReadRepairs.OrEmpty(listName, "", $"{path}.{nameof(listName)}", repairs);
            listDatas = ReadRepairs.Entries(listDatas, $"{path}.{nameof(listDatas)}", repairs,
                (record, at) => record.RepairAfterReading(at, repairs));
        }
    }
}
