using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>Plays the music loop while its scene is loaded and stops it when the scene goes.</summary>
public sealed class SceneMusic : Component
{
    public int Index = SoundManager.MusicIndex;

    protected override void Start() => SoundManager.Manager?.BGMPlay(Index);

    protected override void OnDestroy() => SoundManager.Manager?.BGMStop();
}
