namespace Brightmoor.Platform.Advertising;

/// <summary>What an advertisement is asked with. The game only ever sends the default request.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public static AdRequest Default { get; } = new();
}
