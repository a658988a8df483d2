/*
 * Writes small files into a temporary folder and checks what ImageCheck.Measure says of them. A
 * readable picture gives a result with its size and a blank verdict; a missing or unreadable one
 * gives null and a reason in the out parameter. xUnit makes a new instance for each case, so each
 * has its own folder, which Dispose deletes.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib.Tests;

/// <summary>The blank-frame check the build runs on its screenshot; raylib reads and writes pictures without a window.</summary>
public sealed class ImageCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brightmoor-image-check").FullName;

    public static TheoryData<string, int, bool> Pictures => new()
    {
        { "one colour", 0, true },
        { "a checkerboard", 1, false },
        { "one colour but a dot", 2, true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void TellsAPictureFromABlankOne(string what, int kind, bool blank)
    {
        var path = Path.Combine(folder, $"picture{kind}.png");
        var image = kind == 1
            ? RL.GenImageChecked(64, 48, 8, 8, new Raylib_cs.Color(200, 40, 40, 255), new Raylib_cs.Color(20, 20, 120, 255))
            : RL.GenImageColor(64, 48, new Raylib_cs.Color(135, 190, 235, 255));
        if (kind == 2)
        {
            // One dot among 64 x 48 = 3072 pixels leaves the main colour about 99.97 %, so the
            // picture still counts as blank although it has two colours.
            RL.ImageDrawPixel(ref image, 3, 3, new Raylib_cs.Color(0, 0, 0, 255));
        }
        Assert.True(RL.ExportImage(image, path));
        // raylib keeps the pixels in unmanaged memory, which the garbage collector does not free.
        RL.UnloadImage(image);

        var result = ImageCheck.Measure(path, out var error);

        Assert.True(result is not null, $"{what}: {error}");
        Assert.Equal((64, 48), (result!.Width, result.Height));
        Assert.True(result.IsBlank == blank, $"{what}: {result.DistinctColors} colours, dominant {result.DominantShare:P1}");
    }

    [Fact]
    public void AMissingOrUnreadableFileIsNoPicture()
    {
        var garbage = Path.Combine(folder, "garbage.png");
        File.WriteAllText(garbage, "not a picture");

        Assert.Null(ImageCheck.Measure(Path.Combine(folder, "missing.png"), out var missing));
        Assert.Contains("does not exist", missing);
        Assert.Null(ImageCheck.Measure(garbage, out var unreadable));
        Assert.Contains("not a picture", unreadable);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
