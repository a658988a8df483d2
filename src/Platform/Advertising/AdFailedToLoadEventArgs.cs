namespace Brightmoor.Platform.Advertising;

/// <summary>Why an advertisement did not load, in plain words.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}
