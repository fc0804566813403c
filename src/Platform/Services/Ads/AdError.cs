namespace Floatline.Platform.Services.Ads;

/// <summary>Why a load, a show or a start-up failed.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => Message;
}
