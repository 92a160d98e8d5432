namespace OneGun.Game;

/// <summary>The posed joints of a character figure, in the order <see cref="FigurePose"/> keeps them.</summary>
public enum FigureJoint
{
    Hips, Spine, Head,
    UpperArmL, ForearmL, HandL,
    UpperArmR, ForearmR, HandR,
    ThighL, ShinL, FootL,
    ThighR, ShinR, FootR,
}
