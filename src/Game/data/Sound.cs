/// <summary>Keys of the game's sounds; whole thousands mark groups and are never played.</summary>
public enum Sound
{
    Undefined = 0,
    ESoundEffect = 1000,
    HitOnEnemy = 1010,
    ChickenCry = 1020,
    Explosion = 1030,
    NeedleStick = 1040,
    BallShoot = 1050,
    BallPull = 1060,
    EBGM = 3000,
    NormalBGM = 3010,
    ESystemSound = 6000,
    LevelComplete = 6010,
}
