namespace Brightmoor.Desktop;

/// <summary>What a headless run measured: its frames, the process CPU per 100 frames after the first, its longest frame, and what a frame allocates once the run is warm.</summary>
internal readonly record struct HeadlessRunFigures(int Frames, double CpuMsPer100Frames, double LongestFrameMs, long BytesPerWarmFrame);
