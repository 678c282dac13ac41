using System.Globalization;
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Services;

namespace Brantoleum.Progress;

public sealed partial class UserInfo
{
    public const string SkillPointKey = "skillpoint";
    public const string TotalSkillPointKey = "totalskillpoint";
    public const string ItemKeyPrefix = "item_";
    public const string UsePointKeyPrefix = "usepoint_";

    /// <summary>Points on <see cref="GameUpgradeType.autodropspeed"/> at which the interval reaches its minimum.</summary>
    private const int autoDropSpeedFullPoints = 20;

    /// <summary>The charge multiplier stops taking points once it reaches this.</summary>
    private const float chargeRatioMax = 7f;

    private const float tableDataMin = 0.0001f;

    /// <summary>The number of items of <paramref name="type"/> the player holds.</summary>
    public int GetItemCount(GameItemType type) => GetStoredCount(ItemList, ItemKeyPrefix, type);

    /// <summary>Adds <paramref name="add"/> (may be negative) items of <paramref name="type"/>, never going below 0; returns the new count.</summary>
    public int AddItemCount(GameItemType type, int add) => AddStoredCount(ItemList, ItemKeyPrefix, type, add);

    /// <summary>How many items of <paramref name="type"/> one watched rewarded video grants.</summary>
    public int GetItemCountForAD(GameItemType type) => type switch
    {
        GameItemType.probabilityup => 2,
        GameItemType.cube7x7set => 2,
        GameItemType.allmerge => 2,
        GameItemType.nextcube => 5,
        GameItemType.quake => 12,
        _ => 1,
    };

    /// <summary>Stage from which the falling mode offers the next-cube item.</summary>
    public const int NextCubeStage = 2;

    /// <summary>Whether the HUD offers <paramref name="type"/> now, by the current mode's stage or best level.</summary>
    public bool IsShowItemType(GameItemType type)
    {
        GameModeUserData? record = getUserData();
        if (record == null) return false;
        if (GameDefine.CurrentGameMode == GameMode.modePhysics)
        {
            return type switch
            {
                GameItemType.probabilityup => record.MaxStage >= 5,
                GameItemType.cube7x7set => record.MaxStage >= 15,
                GameItemType.allmerge => record.MaxStage >= 20,
                GameItemType.nextcube => record.MaxStage >= NextCubeStage,
                GameItemType.quake => record.MaxStage >= 10,
                GameItemType.dropnumber => SkillPoint >= 1 && DropCubeLevelMax < record.LevelMax - 1,
                _ => false,
            };
        }
        return type switch
        {
            GameItemType.probabilityup => record.LevelMax >= GameDefine.CanHiLevelCubeDrop,
            GameItemType.cube7x7set => record.LevelMax >= 7,
            GameItemType.allmerge => record.LevelMax >= 8,
            _ => false,
        };
    }

    /// <summary>Seconds an item of <paramref name="type"/> acts on the field.</summary>
    public float GetUseItemTime(GameItemType type)
    {
        bool physics = GameDefine.CurrentGameMode == GameMode.modePhysics;
        return type switch
        {
            GameItemType.probabilityup => physics ? 120f : 90f,
            GameItemType.cube7x7set => 1f,
            GameItemType.allmerge => physics ? 3f : 10f,
            GameItemType.nextcube => 300f,
            GameItemType.quake => 1f,
            GameItemType.dropnumber => 1f,
            _ => 0f,
        };
    }

    /// <summary>Seconds an item of <paramref name="type"/> cools down after its use.</summary>
    public float GetCoolItemTime(GameItemType type) => type switch
    {
        GameItemType.cube7x7set => 60f,
        GameItemType.allmerge => 30f,
        GameItemType.quake => 3f,
        GameItemType.dropnumber => 180f,
        _ => 0f,
    };

    /// <summary>Gains <paramref name="add"/> upgrade points, unspent and in the lifetime total, and writes both.</summary>
    public void GainUpgradePoint(int add)
    {
        SkillPoint += add;
        TotalSkillPoint += add;
        SmartPrefs.SetInt(SkillPointKey, SkillPoint);
        SmartPrefs.SetInt(TotalSkillPointKey, TotalSkillPoint);
    }

    /// <summary>The points spent on <paramref name="type"/>.</summary>
    public int GetUpgradePoint(GameUpgradeType type) => GetStoredCount(UsePointList, UsePointKeyPrefix, type);

    /// <summary>Adds <paramref name="add"/> to the points spent on <paramref name="type"/>, never going below 0; returns the new total.</summary>
    public int addUpgradePoint(GameUpgradeType type, int add) => AddStoredCount(UsePointList, UsePointKeyPrefix, type, add);

    // Item counts and spent points are plain entries ("prefix" + the kind's name), read once and then cached.
    private static int GetStoredCount<T>(Dictionary<T, int> cache, string prefix, T type) where T : struct, Enum
    {
        if (cache.TryGetValue(type, out int count)) return count;
        count = Prefs.GetInt(prefix + type, 0);
        cache[type] = count;
        return count;
    }

    private static int AddStoredCount<T>(Dictionary<T, int> cache, string prefix, T type, int add) where T : struct, Enum
    {
        int count = Math.Max(0, GetStoredCount(cache, prefix, type) + add);
        cache[type] = count;
        Prefs.SetInt(prefix + type, count);
        return count;
    }

    /// <summary>Sets the value <paramref name="type"/> improves from the points spent on it.</summary>
    public void applyUpgradePoint(GameUpgradeType type)
    {
        int p = GetUpgradePoint(type);
        switch (type)
        {
            case GameUpgradeType.dropnumber:
                DropCubeLevelMax = 4 + p;
                m_GenWR.CreateLinear(Math.Max(DropCubeLevelMax, 4), tableDataMin);
                break;
            case GameUpgradeType.autodropspeed:
                AutoDropTime = autoDropTime(p);
                break;
            case GameUpgradeType.chargecount:
                ChargeRatio = 1f + 0.1f * p;
                break;
        }
    }

    /// <summary>Whether one more point can go into <paramref name="type"/>.</summary>
    public bool IsCanUpgrade(GameUpgradeType type) => type switch
    {
        GameUpgradeType.dropnumber => getUserData() is { } record && DropCubeLevelMax < record.LevelMax - 1,
        GameUpgradeType.autodropspeed => AutoDropTime > GameDefine.AutoDropTimeUpgradeMin,
        GameUpgradeType.chargecount => ChargeRatio < chargeRatioMax,
        _ => false,
    };

    /// <summary>Spends one unspent point on <paramref name="type"/>, in force at once; false when none is left or it can take no more.</summary>
    public bool UseUpgradPoint(GameUpgradeType type)
    {
        if (SkillPoint <= 0 || !IsCanUpgrade(type)) return false;
        SkillPoint -= 1;
        SmartPrefs.SetInt(SkillPointKey, SkillPoint);
        addUpgradePoint(type, 1);
        applyUpgradePoint(type);
        return true;
    }

    /// <summary>The upgrade panel's text for <paramref name="type"/>, in the device's number formatting.</summary>
    public string GetUpgradeInfoString(GameUpgradeType type) => type switch
    {
        // The number on a cube of level DropCubeLevelMax; past level 30 it no longer fits 32 bits.
        GameUpgradeType.dropnumber => BigInteger.Pow(2, DropCubeLevelMax + 1).ToString(CultureInfo.CurrentCulture),
        GameUpgradeType.autodropspeed => LangManager.Format(StringIndex.SecondsShort, AutoDropTime.ToString("0.00", CultureInfo.CurrentCulture)),
        GameUpgradeType.chargecount => string.Format(CultureInfo.CurrentCulture, "{0:0.0}%", ChargeRatio),
        _ => "",
    };

    /// <summary>Rebuilds the high-level table from the current mode's best level.</summary>
    public void ChangeProbability()
    {
        int level = LevelMax;
        if (level < GameDefine.DefProbabilityChangeLinear)
            m_WR.CreateInBack(Math.Max(level, 6), tableDataMin);
        else if (level < GameDefine.DefProbabilityChangeOutSine)
            m_WR.CreateLinear(level - 1, tableDataMin);
        else
            m_WR.CreateOutSine(level - 1, tableDataMin);
    }

    /// <summary>Whether adverts may show without being asked for: from stage 3 of <see cref="GameMode.modePhysics"/> on.</summary>
    public bool IsCanAutoAD() => GameDefine.CurrentGameMode == GameMode.modePhysics && getUserData() is { MaxStage: > 2 };

    public void ShowInterstitial()
    {
        if (!IsCanAutoAD()) return;
        GlobalAdManager.Manager.ShowInterstitial(false, null);
    }

    public void ShowBanner()
    {
        if (!IsCanAutoAD()) return;
        GlobalAdManager.Manager.ShowBanner();
    }

    public void HideBanner() => GlobalAdManager.Manager.HideBanner();

    /// <summary>An ease-out from <see cref="GameDefine.AutoDropTimeDef"/> to <see cref="GameDefine.AutoDropTimeUpgradeMin"/> over 20 points.</summary>
    private static float autoDropTime(int points)
    {
        if (points >= autoDropSpeedFullPoints) return GameDefine.AutoDropTimeUpgradeMin;
        float t = points / (float)autoDropSpeedFullPoints;
        float time = GameDefine.AutoDropTimeDef - (GameDefine.AutoDropTimeDef - GameDefine.AutoDropTimeUpgradeMin) * t * (2f - t);
        return time < GameDefine.AutoDropTimeUpgradeMin ? GameDefine.AutoDropTimeUpgradeMin : time;
    }
}
