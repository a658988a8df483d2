using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Http;

namespace Brightmoor.Platform.Bundles;

/// <summary>
/// A bundle asked for by name (<see cref="AssetBundleManager.RequestBundle"/>). A routine can
/// <c>yield return request</c>; it resumes in the frame the request ends. It ends either with
/// <see cref="Bundle"/> set or with <see cref="IsFailed"/> and the reason in <see cref="Error"/>; both are set
/// on the main thread only.
/// </summary>
public sealed class AssetBundleRequest : IWaitCondition
{
    private readonly CompletionEvent<AssetBundleRequest> completed;
    private bool downloaded;

    internal AssetBundleRequest(string bundleName)
    {
        BundleName = bundleName;
        completed = new CompletionEvent<AssetBundleRequest>($"the request for bundle '{bundleName}'");
    }

    /// <summary>Raised once when the request ends; a handler added afterwards runs at once.</summary>
    public event Action<AssetBundleRequest> Completed
    {
        add => completed.Add(value);
        remove => completed.Remove(value);
    }

    public string BundleName { get; }

    public bool IsDone { get; private set; }

    public bool IsFailed { get; private set; }

    /// <summary>Why it failed, in plain words; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>The loaded bundle once done and not failed.</summary>
    public AssetBundle? Bundle { get; private set; }

    /// <summary>True when the bundle came from the download cache, or was loaded already.</summary>
    public bool IsFromCache { get; internal set; }

    /// <summary>0 to 1: the download's progress while the bundle comes over the network, 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (IsDone || downloaded)
            {
                return 1f;
            }
            return Download is { } http ? http.DownloadProgress : 0f;
        }
    }

    /// <summary>True while its bytes are coming over the network.</summary>
    public bool IsDownloading => Download is { IsDone: false };

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal HttpRequest? Download { get; set; }

    /// <summary>The background check and read of the bytes, for tests that must know it has posted its result.</summary>
    internal Task? WorkTask { get; set; }

    /// <summary>The bytes have arrived: lets go of the HTTP request (and its copy of them) while they are checked.</summary>
    internal void DownloadEnded()
    {
        downloaded = true;
        Download?.Dispose();
        Download = null;
    }

    internal void Succeed(AssetBundle bundle)
    {
        if (IsDone)
        {
            return;
        }
        Bundle = bundle;
        Finish();
    }

    internal void Fail(string reason)
    {
        if (IsDone)
        {
            return;
        }
        IsFailed = true;
        Error = reason;
        Log.Error($"Bundle '{BundleName}' could not be loaded: {reason}.");
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        completed.Raise(this);
    }


    public override string ToString() =>
        IsDone ? (IsFailed ? $"{BundleName}: failed ({Error})" : $"{BundleName}: loaded") : $"{BundleName}: {Progress:P0}";
}
