using System.Text.Json.Nodes;

namespace Brantoleum.Ranking;

/// <summary>The rows of the last answer that carried a ranking list, best first.</summary>
public sealed class RankerList
{
    public readonly List<RankerRecord> DataList = new();

    public int Count => DataList.Count;

    public void Clear() => DataList.Clear();

    /// <summary>Reads one row (<see cref="RankerRecord.Set"/>) and appends it.</summary>
    public void Add(JsonNode? rankdata)
    {
        var record = new RankerRecord();
        record.Set(rankdata);
        DataList.Add(record);
    }

    /// <summary>The row at <paramref name="index"/>, or null past the end.</summary>
    public RankerRecord? Get(int index) => index >= 0 && index < DataList.Count ? DataList[index] : null;
}
