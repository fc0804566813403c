namespace Floatline.Game.Core;

/// <summary>Positions of the scenes in the game's scene list.</summary>
public enum SceneIndex
{
    Intro = 0,
    Menu = 1,
    Play = 2,
    StartScene = 3,
    GamePlayDemo = 4,
}
