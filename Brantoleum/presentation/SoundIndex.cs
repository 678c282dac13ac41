namespace Brantoleum.Presentation;

/// <summary>The game's sounds by number: the position of each sound's source in <see cref="SoundManager.SoundList"/>.</summary>
public enum SoundIndex
{
    click = 0,
    merge1 = 1,
    merge2 = 2,
    cubedrop = 3,
    cubemove = 4,
    levelscroll = 5,
    levelup = 6,
    celebrate = 7,
    skilluse = 8,
    skillready = 9,
    close = 10,
    error = 11,
    upgrade = 12,
    cubeexp = 13,
}
