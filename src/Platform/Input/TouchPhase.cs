/*
 * Names a touch's stage, which InputState.BeginFrame picks by comparing the pointer with the
 * previous frame's.
 */
namespace Floatline.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }
