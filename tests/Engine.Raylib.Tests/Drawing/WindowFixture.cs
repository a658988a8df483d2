using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib.Tests.Drawing;

/// <summary>
/// One small hidden window for every drawing test: raylib holds one window per process, and opening and
/// closing it for each test is slow and less reliable.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    public WindowFixture()
    {
        if (!DisplayCheck.HasDisplay())
        {
            return;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(Width, Height, "drawing tests");
        IsOpen = RL.IsWindowReady();
    }

    public bool IsOpen { get; }

    public void Dispose()
    {
        if (IsOpen)
        {
            RL.CloseWindow();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
