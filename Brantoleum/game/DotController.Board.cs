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
        var writer = new BoardRecordWriter();
        writer.WriteByte(BoardRecord.Version);
        int count = 0;
        foreach (MergeCube cube in PoolCubeList)
        {
            if (count >= BoardRecord.MaxCubes) break;
            if (cube.Save(writer)) count++;
        }
        writer.WriteByte(BoardRecord.EndMarker);
        if (Mode != GameMode.modePhysics) return;
        Prefs.SetString(BoardRecord.PrefsKey, Convert.ToBase64String(writer.Buffer));
    }

    /// <summary>
    /// Whether every cube in the box is in a state the board can hold: none falls, slides after a shot or takes
    /// part in a merge (the held cube does not count). A save now loses no cube.
    /// </summary>
    public bool IsFieldCalm()
    {
        foreach (MergeCube cube in PoolCubeList)
        {
            if (!cube.IsUse || cube == NowDropCube) continue;
            if (cube.m_MergeState is MergeState.drop or MergeState.shot or MergeState.start) return false;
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

    private void LoadRecord(string text)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            Log.Warning($"board record under \"{BoardRecord.PrefsKey}\" is not Base64; starting with an empty box");
            return;
        }
        var reader = new BoardRecordReader(bytes);
        if (reader.Remaining == 0) return;
        reader.ReadByte();
        int loaded = 0;
        for (int i = 0; i < BoardRecord.MaxCubes; i++)
        {
            if (reader.Remaining == 0)
            {
                Log.Warning($"board record ends before its end marker after {loaded} cubes");
                return;
            }
            byte b = reader.ReadByte();
            if (b == BoardRecord.EndMarker)
            {
                Log.Debug($"LoadCubeCount : {loaded}");
                return;
            }
            if (reader.Remaining < BoardRecord.CubeBodySize)
            {
                Log.Warning($"board record ends inside cube {i}; {loaded} cubes loaded");
                return;
            }
            // A cube whose numbers are not finite would poison the physics; it is skipped, the rest still load.
            if (!reader.NextFloatsUsable(BoardRecord.CubeBodySize / 4))
            {
                Log.Warning($"board record cube {i} has a position or rotation that is not a number; skipped");
                reader.Skip(BoardRecord.CubeBodySize);
                continue;
            }
            getEmptyCube().Load(b, reader);
            loaded++;
        }
    }
}
