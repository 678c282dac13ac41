namespace Brantoleum.Presentation;

/// <summary>The game's languages by nation code; the value picks the string file and is what "lang" stores.</summary>
public enum eNATIONCODE
{
    KO = 0,
    EN = 1,
    JP = 2,
    CN = 3,
    TW = 4,
    RU = 5,
    SP = 6,
    FR = 7,
    TR = 8,
    DE = 9,
    ID = 10,
    GB = 11,
    AU = 12,
    IE = 13,
    CA = 14,
    NZ = 15,
    MAX = 16,
    eNATIONCODE_ALL = 255,
    eNATIONCODE_NONE = 256,
}
