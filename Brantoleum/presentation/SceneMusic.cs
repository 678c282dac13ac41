using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>Plays the music loop while its scene is loaded and stops it when the scene goes.</summary>
public sealed class SceneMusic : Component
{
    public int Index { get; init; } = SoundManager.MusicIndex;

    // Sound is optional: a scene started without the global start-up (a test of one screen) plays no music.
    protected override void Start()
    {
        if (SoundManager.HasManager) SoundManager.Manager.BGMPlay(Index);
    }

    protected override void OnDestroy()
    {
        if (SoundManager.HasManager) SoundManager.Manager.BGMStop();
    }
}
