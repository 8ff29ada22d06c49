namespace PlatformSdk.Ads;

/// <summary>Why an ad did not load or did not show.</summary>
public enum AdErrorCode
{
    /// <summary>Something went wrong inside the network, or it was used before it was initialised.</summary>
    InternalError = 0,
    /// <summary>The request was refused: no unit identifier, or not tagged as directed at children.</summary>
    InvalidRequest = 1,
    NetworkError = 2,
    /// <summary>The request was fine but no ad was available.</summary>
    NoFill = 3,
    /// <summary>Show was called on an ad that was already shown; every full-screen ad shows once.</summary>
    AlreadyShown = 100,
    /// <summary>Show was called while another full-screen ad was on screen.</summary>
    AnotherAdShowing = 101,
    /// <summary>No presenter is set, so a full-screen ad has nowhere to appear.</summary>
    NoPresenter = 102,
    /// <summary>The ad could not be shown (switched on in the settings, or reported by the presenter).</summary>
    ShowFailed = 103,
}

/// <summary>An error with its code and message, as load callbacks and failed-to-show events carry it.</summary>
public class AdError(AdErrorCode code, string message)
{
    public AdErrorCode Code { get; } = code;

    public string Message { get; } = message;

    /// <summary>Where the error comes from, for telling network errors from those of other libraries.</summary>
    public string Domain => "PlatformSdk.Ads";

    /// <summary>The error's full text, code and message.</summary>
    public override string ToString() => $"Code: {(int)Code} ({Code}), Message: {Message}";

    internal static string DefaultMessage(AdErrorCode code) => code switch
    {
        AdErrorCode.InternalError => "Internal error.",
        AdErrorCode.InvalidRequest => "Invalid request.",
        AdErrorCode.NetworkError => "Network error: the ad request did not reach the ad server.",
        AdErrorCode.NoFill => "No fill: no ad is available for this request.",
        _ => code.ToString(),
    };

    internal static bool IsLoadCode(AdErrorCode code) => code is >= AdErrorCode.InternalError and <= AdErrorCode.NoFill;
}

/// <summary>The error of a load that brought no ad; its response information says which request it was.</summary>
public sealed class LoadError(AdErrorCode code, string message, ResponseInfo response) : AdError(code, message)
{
    public ResponseInfo ResponseInfo { get; } = response;
}
