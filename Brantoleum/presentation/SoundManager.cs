using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Plays the game's short sounds by <see cref="SoundIndex"/> and the music, and holds the two sound options
/// (effects, music) stored in the plain preferences. One instance, kept across scenes, reached through
/// <see cref="Manager"/>.
/// </summary>
public sealed class SoundManager : Component
{
    public const string OptSoundKey = "opt_sound";
    public const string OptBgmKey = "opt_bgm";

    /// <summary>Name of the persistent object that carries the manager.</summary>
    public const string TemplateName = "SoundManager";

    /// <summary>Index of the music loop in <see cref="SoundList"/>, after the 14 sounds.</summary>
    public const int MusicIndex = SoundBank.SoundCount;

    /// <summary>The output buffer size asked of the audio system, samples.</summary>
    public const int DspBufferSize = 256;

    private static SoundManager? s_Manager;

    /// <summary>The sound manager; throws until <see cref="Init"/> made it (<see cref="HasManager"/> asks first).</summary>
    public static SoundManager Manager => s_Manager ?? throw new InvalidOperationException("SoundManager has not been started (GlobalData.Init)");

    /// <summary>
    /// True once the global start-up made the manager. Sound is optional: scenes built without the start-up (tests
    /// of one screen or one component) play nothing, and the options can be switched before the manager exists.
    /// </summary>
    public static bool HasManager => s_Manager != null;

    /// <summary>Sound effects on; <see cref="SetOptionSound"/> writes it.</summary>
    public static bool OptionSound { get; private set; } = true;

    /// <summary>Music on; <see cref="SetOptionBGM"/> writes it.</summary>
    public static bool OptionBGM { get; private set; } = true;

    /// <summary>One source per <see cref="SoundIndex"/> value, in order; then the music.</summary>
    public readonly List<AudioSource> SoundList = new();

    private AudioSource? m_bgm;

    public static bool GetOptionSound => OptionSound;
    public static bool GetOptionBGM => OptionBGM;

    /// <summary>The music source now playing, or null.</summary>
    public AudioSource? CurrentBGM => m_bgm;

    /// <summary>Finds or makes the manager, runs <see cref="Startup"/> and loads the options.</summary>
    public static void Init()
    {
        if (s_Manager == null || s_Manager.IsDestroyed || !IsInThisWorld(s_Manager))
            s_Manager = FindObjectOfType<SoundManager>(includeInactive: true) ?? CreateFromTemplate();
        s_Manager.Startup();
        OptionSound = Prefs.GetInt(OptSoundKey, 1) > 0;
        OptionBGM = Prefs.GetInt(OptBgmKey, 1) > 0;
    }

    // The template: one object at the origin whose sources are the sounds made by SoundBank.
    private static SoundManager CreateFromTemplate()
    {
        var go = new GameObject(TemplateName);
        var manager = go.AddComponent<SoundManager>();
        manager.SoundList.AddRange(SoundBank.CreateSources());
        return manager;
    }

    // A manager left over from an engine that has been shut down (tests run many) is not this game's.
    private static bool IsInThisWorld(SoundManager m)
    {
        IReadOnlyList<GameObject> objects = Engine.Current.World.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] == m.GameObject) return true;
        return false;
    }

    /// <summary>Survives scene changes and reports the output's buffer size.</summary>
    public void Startup()
    {
        DontDestroyOnLoad(this);
        Log.Info($"DSPBufferSize : {Audio.BufferFrames}");
        // raylib fixes its output buffer when the device opens; a size of DspBufferSize cannot be applied later,
        // so the device keeps the one it reported.
        foreach (AudioSource s in SoundList) s.Prepare();
    }

    /// <summary>Plays sound <paramref name="index"/> from its start, if effects are on.</summary>
    public void SoundPlay(int index)
    {
        if (!OptionSound) return;
        if ((uint)index >= (uint)SoundList.Count) return;
        SoundList[index].Play();
    }

    public void SoundPlay(SoundIndex index) => SoundPlay((int)index);

    /// <summary>Like <see cref="SoundPlay(int)"/>, but a sound still playing is left alone.</summary>
    public void SoundCheckPlay(int index)
    {
        if (!OptionSound) return;
        if ((uint)index >= (uint)SoundList.Count) return;
        AudioSource s = SoundList[index];
        if (!s.IsPlaying) s.Play();
    }

    public void SoundStop(int index)
    {
        if ((uint)index < (uint)SoundList.Count) SoundList[index].Stop();
    }

    public void SoundStopAll()
    {
        for (int i = 0; i < SoundList.Count; i++) SoundList[i].Stop();
    }

    /// <summary>Makes source <paramref name="index"/> the looping music; one started before keeps playing.</summary>
    public void BGMPlay(int index)
    {
        if ((uint)index >= (uint)SoundList.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "no such sound source");
        AudioSource s = SoundList[index];
        if (s == m_bgm) return;
        m_bgm = s;
        s.Volume = OptionBGM ? 1f : 0f;
        s.Loop = true;
        s.Play();
    }

    public void BGMStop()
    {
        if (m_bgm == null) return;
        m_bgm.Stop();
        m_bgm = null;
    }

    /// <summary>Switches the sound effects on or off and writes the option to disk at once.</summary>
    public static void SetOptionSound(bool b)
    {
        if (b == OptionSound) return;
        OptionSound = b;
        Prefs.SetInt(OptSoundKey, b ? 1 : 0);
        Prefs.Save();
        if (!b && HasManager) Manager.SoundStopAll();
    }

    /// <summary>Switches the music on or off and writes the option to disk; muted music keeps running silently.</summary>
    public static void SetOptionBGM(bool b)
    {
        if (b == OptionBGM) return;
        OptionBGM = b;
        Prefs.SetInt(OptBgmKey, b ? 1 : 0);
        Prefs.Save();
        // The option can be switched before the sound manager exists; the music then starts at the new volume.
        if (HasManager && Manager.m_bgm is AudioSource bgm) bgm.Volume = b ? 1f : 0f;
    }

    /// <summary>Forgets the manager and sets both options on again (a new engine in a test).</summary>
    internal static void Reset()
    {
        s_Manager = null;
        OptionSound = true;
        OptionBGM = true;
    }
}
