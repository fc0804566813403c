namespace Floatline.Game.Core;

public static class GameDefine
{
    /// <summary>Track samples that one second of music covers: a song of L seconds asks for 7 × L samples.</summary>
    public const float speedSample = 7.0f;
}
