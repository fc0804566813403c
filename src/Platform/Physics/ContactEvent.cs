namespace Floatline.Platform.Physics;

/// <summary>A contact that began or ended this step, waiting to be told to both sides.</summary>
internal readonly record struct ContactEvent(ContactPair Pair, bool Begins);
