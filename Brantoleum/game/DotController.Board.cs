using Brantoleum.Platform;

namespace Brantoleum.Game;

public sealed partial class DotController
{
    /// <summary>
    /// Writes every resting cube (at most 255) into the board record and, in <see cref="GameMode.modePhysics"/>,
    /// stores it as Base64 under <see cref="BoardRecord.PrefsKey"/>. Does nothing before play has started.
    /// </summary>
    public void Save()
    {
        if (m_State != ControlState.play) return;
        BoardRecordWriter writer = m_SaveWriter;
        writer.Clear();
        writer.WriteByte(BoardRecord.Version);
        int count = 0;
        foreach (MergeCube cube in PoolCubeList)
        {
            if (count >= BoardRecord.MaxCubes) break;
            if (cube.Save(writer)) count++;
        }
        writer.WriteByte(BoardRecord.EndMarker);
        if (Mode != GameMode.modePhysics) return;
        // The store keeps the record's bytes in a buffer of its own and makes no text of them: an unchanged board
        // changes nothing, a changed one costs no new string.
        Prefs.SetBase64(BoardRecord.PrefsKey, writer.Buffer);
    }

    // Kept from save to save (about once a second in play).
    private readonly BoardRecordWriter m_SaveWriter = new();

    /// <summary>
    /// Whether every cube in the box is in a state the board can hold: none falls, slides after a shot or takes
    /// part in a merge (the held cube does not count). A save now loses no cube.
    /// </summary>
    public bool IsFieldCalm()
    {
        foreach (MergeCube cube in PoolCubeList)
        {
            if (!cube.IsUse || cube == NowDropCube) continue;
            if (cube.MergeState is MergeState.drop or MergeState.shot or MergeState.start) return false;
        }
        return true;
    }

    /// <summary>
    /// In <see cref="GameMode.modePhysics"/>: puts the saved board back into free pool cubes, on top of what is in
    /// the box. A damaged text (not Base64, or ending before its end marker) loads the whole cubes it holds and no more.
    /// </summary>
    public void Load()
    {
        if (Mode == GameMode.modePhysics && Prefs.HasKey(BoardRecord.PrefsKey))
        {
            string text = Prefs.GetString(BoardRecord.PrefsKey, "");
            if (text.Length > 0) LoadRecord(text);
        }
        WaitPanel?.SetActive(false);
    }

    // A damaged record (not Base64, cut short, or holding cubes that cannot be real) loads what it can; before the
    // next save overwrites it, the stored text is kept aside as a copy, told in one log line.
    private void LoadRecord(string text)
    {
        string? problem = LoadCubes(text, out int loaded, out int dropped);
        if (problem == null)
        {
            Log.Debug($"LoadCubeCount : {loaded}");
            return;
        }
        string? copy = Prefs.KeepCopyAside(BoardRecord.PrefsKey);
        string kept = copy == null ? "" : $"; the record is kept as {copy}";
        string skipped = dropped == 0 ? "" : $", {dropped} dropped";
        Log.Warning($"board record under \"{BoardRecord.PrefsKey}\" is damaged ({problem}): {loaded} cubes loaded{skipped}{kept}");
    }

    /// <summary>Puts the record's usable cubes into the box; answers what is wrong with the record, or null.</summary>
    private string? LoadCubes(string text, out int loaded, out int dropped)
    {
        loaded = 0;
        dropped = 0;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return "not Base64";
        }
        var reader = new BoardRecordReader(bytes);
        if (reader.Remaining == 0) return null;
        reader.ReadByte();
        string? problem = null;
        for (int i = 0; i < BoardRecord.MaxCubes; i++)
        {
            if (reader.Remaining == 0) return problem ?? "it ends before its end marker";
            byte b = reader.ReadByte();
            if (b == BoardRecord.EndMarker) return problem;
            if (!reader.PeekCube(out System.Numerics.Vector3 pos, out System.Numerics.Quaternion rot)) return problem ?? $"it ends inside cube {i}";
            // A cube that cannot be real (not a number, no rotation, far outside the box) would poison the physics
            // or be saved again at every quit; it is left out, the rest still load.
            if (BoardRecord.Implausible(pos, rot) is string wrong)
            {
                problem ??= $"cube {i}: {wrong}";
                dropped++;
                reader.Skip(BoardRecord.CubeBodySize);
                continue;
            }
            getEmptyCube().Load(b, reader);
            loaded++;
        }
        return problem;
    }
}
