namespace Brightmoor.Content;

/// <summary>What a bake did: the files it wrote, those it left alone because their bytes were the same, and whether it all worked.</summary>
public sealed class BakeResult
{
    public List<string> Written { get; } = new();

    public List<string> Unchanged { get; } = new();

    /// <summary>The failures, in plain words; empty when the bake worked.</summary>
    public List<string> Errors { get; } = new();

    public bool Succeeded => Errors.Count == 0;

    internal void Add(BakeResult other)
    {
        Written.AddRange(other.Written);
        Unchanged.AddRange(other.Unchanged);
        Errors.AddRange(other.Errors);
    }

    public override string ToString() =>
        Succeeded ? $"{Written.Count} written, {Unchanged.Count} unchanged" : $"{Errors.Count} failed, {Written.Count} written, {Unchanged.Count} unchanged";
}
