using System.Globalization;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Platform.NativeServices.Share;

/// <summary>
/// The embedded share sheet: a picture of the screen goes to "shares" in the user data folder with the text
/// beside it, the text goes on the clipboard (where there is one), and a notice says where. The result is
/// "Saved: PATH" or "Failed: REASON".
/// </summary>
public sealed class LocalShare
{
    public const string FolderName = "shares";

    private readonly NativeServicesSystem services;

    internal LocalShare(NativeServicesSystem services) => this.services = services;

    /// <summary>The last notice shown to the player, for whoever draws it.</summary>
    public string? LastNotice { get; private set; }

    /// <summary>Raised with each notice.</summary>
    public event Action<string>? Noticed;

    /// <summary>Shares <paramref name="text"/> with a picture of the screen; the anchor is where a popover would point (unused on a desktop).</summary>
    public void Share(string text, Vector2 anchor, Action<string>? completion)
    {
        text ??= "";
        if (Application.IsDataInMemory)
        {
            Finish(completion, "Failed: there is no user data folder to keep the picture in");
            return;
        }
        string folder;
        string picture;
        try
        {
            folder = Path.Combine(Application.PersistentDataPath, FolderName);
            Directory.CreateDirectory(folder);
            var stamp = services.Clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            picture = Path.Combine(folder, $"brightmoor-{stamp}.png");
            File.WriteAllText(Path.ChangeExtension(picture, ".txt"), text);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Finish(completion, "Failed: " + exception.Message);
            return;
        }
        if (!Clipboard.SetText(text))
        {
            Log.Info("No clipboard here: the share text is only in the file beside the picture.");
        }
        ScreenCapture.CaptureScreenshot(picture, (saved, error) =>
        {
            if (saved)
            {
                Notice($"Your picture and text were saved to {folder}");
                Finish(completion, "Saved: " + picture);
            }
            else
            {
                Finish(completion, "Failed: " + (error ?? "the picture could not be saved"));
            }
        });
    }

    private void Notice(string text)
    {
        LastNotice = text;
        Log.Info(text);
        Noticed?.Invoke(text);
    }

    private static void Finish(Action<string>? completion, string result)
    {
        try
        {
            completion?.Invoke(result);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Share completion");
        }
    }
}
