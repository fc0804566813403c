namespace Floatline.Game.Core;

/// <summary>The run state; `InPipe` and `Fly` are used only as values of `GameManager.isInPipe`.</summary>
public enum GameState
{
    None = 0,
    ReadyPlay = 1,
    Playing = 2,
    InPipe = 3,
    Pausing = 4,
    WaitingContinue = 5,
    Dead = 6,
    Fly = 7,
}
