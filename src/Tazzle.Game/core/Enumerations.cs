namespace Tazzle.Core;

// The numbers are stored (saved boards, prefs) and used as indexes, so they never change.

public enum BallType
{
    Number = 0,
    Rainbow = 1,
    Bomb = 2,
    PPBomb = 3,
}

/// <summary>Ball value class: member k of the numbered ones stands for 2^(k + 1).</summary>
public enum POT
{
    P2 = 0,
    P4 = 1,
    P8 = 2,
    P16 = 3,
    P32 = 4,
    P64 = 5,
    P128 = 6,
    P256 = 7,
    P512 = 8,
    P1024 = 9,
    P2048 = 10,
    P4096 = 11,
    P8192 = 12,
    P16384 = 13,
    P32768 = 14,
    P65536 = 15,
    P131072 = 16,
    Rainbow = 17,
    PPBomb = 18,
}

public enum LevelType
{
    Reach_Score = 0,
    Reach_Ball = 1,
    Pop_N_Balls = 2,
}

public enum PowerUp
{
    Hammer = 0,
    Blaster = 1,
    MiniBomb = 2,
    MajorBomb = 3,
    X2 = 4,
}

/// <summary>Grantable items; the first five share their numbers with <see cref="PowerUp"/>.</summary>
public enum CurrencyItems
{
    Hammer = 0,
    Blaster = 1,
    MiniBomb = 2,
    MajorBomb = 3,
    X2 = 4,
    Coin = 5,
}

public enum GiftTypes
{
    General = 0,
    Timer = 1,
}

/// <summary>Member names are written into log lines as they stand.</summary>
public enum LogColor
{
    Red = 0,
    Yellow = 1,
    Blue = 2,
    Cyan = 3,
    Green = 4,
    White = 5,
    Grey = 6,
}

public enum LogType
{
    General = 0,
    Testing = 1,
    ScreenScale = 2,
    Lavrel = 3,
    QZ = 4,
    PersistantData = 5,
    DailyRewards = 6,
    Ads = 7,
    QZRewards = 8,
    QZTimers = 9,
}

public enum CashBackRewardStatus
{
    NotReady = 0,
    Claiming = 1,
    ClaimedSuccess = 2,
    FinishedAndHidden = 3,
}

public enum RedeemAccount
{
    Paypal = 0,
    Amazon = 1,
}
