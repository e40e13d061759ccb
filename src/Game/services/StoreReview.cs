using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>The outcome of a step of the in-app review.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    /// <summary>No store page is set for this deployment (the setting "reviewUrl").</summary>
    NoStorePage = 1,
    /// <summary>The launch was asked without the information of a successful request.</summary>
    InvalidRequest = 2,
    /// <summary>The system browser could not be started.</summary>
    BrowserUnavailable = 3,
}

/// <summary>What a successful review request hands to the launch: the page to open.</summary>
public sealed record ReviewInfo(string StoreUrl);

/// <summary>One step of the review (request or launch): done at once on a desktop, with its error code and, for a request, its information.</summary>
public sealed record ReviewOperation(bool IsDone, ReviewErrorCode Error, ReviewInfo? Result);

/// <summary>
/// The in-app review service of a desktop: the review "sheet" is the game's store page, opened in the system
/// browser through the platform's safe opener (absolute http or https only, never through a shell). A request
/// without a store page set is the request's error; a browser that cannot be started is the launch's error. The
/// game learns nothing about the player's rating.
/// </summary>
public sealed class ReviewManager
{
    private readonly string _storeUrl;
    private readonly IPlatformServices _platform;

    /// <summary>A client for the store page <paramref name="storeUrl"/> (empty: none) opened through <paramref name="platform"/>.</summary>
    public ReviewManager(string storeUrl, IPlatformServices platform)
    {
        _storeUrl = storeUrl ?? "";
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
    }

    public ReviewOperation RequestReviewFlow() =>
        DeploymentSettings.IsWebAddress(_storeUrl)
            ? new ReviewOperation(true, ReviewErrorCode.NoError, new ReviewInfo(_storeUrl))
            : new ReviewOperation(true, ReviewErrorCode.NoStorePage, null);

    public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
    {
        if (info is null || !DeploymentSettings.IsWebAddress(info.StoreUrl))
            return new ReviewOperation(true, ReviewErrorCode.InvalidRequest, null);
        return _platform.OpenUrl(info.StoreUrl)
            ? new ReviewOperation(true, ReviewErrorCode.NoError, null)
            : new ReviewOperation(true, ReviewErrorCode.BrowserUnavailable, null);
    }
}

/// <summary>The rating prompt's hand-over to the store: the review routine run on the rating dialog.</summary>
public static class StoreReview
{
    /// <summary>
    /// Logs "Rate Game!" and runs the review routine on <paramref name="ratingDialog"/>: a request, then a launch;
    /// the dialog closes when both succeed and stays open (the error logged) otherwise. The store page is the
    /// deployment setting "reviewUrl" unless <paramref name="storeUrl"/> is given.
    /// </summary>
    public static Task RateGameToStore(UIDialog ratingDialog, string? storeUrl = null)
    {
        Log.Info("Rate Game!");
        return IERateGame(ratingDialog, new ReviewManager(storeUrl ?? ServiceSettings.Current.ReviewUrl, ratingDialog.Host.Platform));
    }

    /// <summary>The review routine: waits for each step to finish (a frame at least), logging an error and stopping at the first failure.</summary>
    public static async Task IERateGame(UIDialog ratingDialog, ReviewManager client)
    {
        Log.Debug("RedFlag IERateGame");
        var request = client.RequestReviewFlow();
        await Tasks.WaitUntil(() => request.IsDone, ratingDialog);
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Warning($"RedFlag requestFlowOperation error {request.Error}");
            return;
        }
        var launch = client.LaunchReviewFlow(request.Result);
        await Tasks.WaitUntil(() => launch.IsDone, ratingDialog);
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.Warning($"RedFlag launchFlowOperation error {launch.Error}");
            return;
        }
        ratingDialog.Close();
    }
}
