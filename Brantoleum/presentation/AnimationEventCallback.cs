using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Tells code when a named clip of the object's <see cref="ClipAnimation"/> reaches a point: events added to the
/// clips call <see cref="CallbackAniEnd"/>, which hands them to <see cref="PostEventCallback"/>.
/// </summary>
public sealed class AnimationEventCallback : Component
{
    public const string CallbackName = nameof(CallbackAniEnd);

    /// <summary>Clips that report their end, with their position in this list as the event's number.</summary>
    public readonly List<string> AniNameList = new();

    public Action<AnimationEvent>? PostEventCallback { get; private set; }

    private ClipAnimation Player => GetComponent<ClipAnimation>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no clip animation");

    protected override void Start()
    {
        ClipAnimation player = Player;
        for (int i = 0; i < AniNameList.Count; i++)
            if (player[AniNameList[i]] is AnimationClip clip) Add(clip, i, clip.Length);
    }

    public void SetEventCallback(Action<AnimationEvent> callback) => PostEventCallback = callback;

    /// <summary>Adds an event <paramref name="eventtime"/> seconds into clip <paramref name="aniname"/> (negative: at its end).</summary>
    public void AddEvent(string aniname, int value, float eventtime)
    {
        if (Player[aniname] is not AnimationClip clip) return;
        Add(clip, value, eventtime < 0 ? clip.Length : eventtime);
    }

    private static void Add(AnimationClip clip, int value, float time) => clip.AddEvent(new AnimationEvent
    {
        Time = time,
        FunctionName = CallbackName,
        StringParameter = clip.Name,
        IntParameter = value,
        DontRequireReceiver = true,
    });

    public void CallbackAniEnd(AnimationEvent e) => PostEventCallback?.Invoke(e);
}
