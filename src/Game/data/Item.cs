/// <summary>What a chest can drop: 1000–1999 are balls (1000 + ball type), 2000 and above common items.</summary>
public enum Item
{
    None = 0,
    TYPE_BALL = 1000,
    DynamiteBall = 1010,
    NeedleBall = 1020,
    TYPE_COMMON = 2000,
    Point = 2010,
}

/// <summary>Item categories.</summary>
public enum ItemType
{
    None = 0,
    Ball = 1000,
    Common = 2000,
}
