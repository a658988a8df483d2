using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>A bundle the baker writes: its file name and what it puts into the bundle's document.</summary>
public sealed record BundleDefinition(string Name, Action<DocumentBuilder> Fill);
