using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>
/// One volume row of the settings: a slider bound (in the scene) to <see cref="SetVolume"/>, its fill, its
/// name and the volume in percent. The value is kept under <see cref="mixerParam"/>, which is also the
/// mixer parameter it drives.
/// </summary>
public class MySoundManagerUI : Behaviour
{
    public Text? volumeText;
    public Text? nameText;
    public string silderName = "";
    public string mixerParam = "";
    public Image? volumeSlider;
    public Slider? volumeSliderUI;
    public float volume = -100f;
    public bool isSelected;
    public float velX;
    public bool keyPressed;
    public bool isInitized;

    protected override void Start()
    {
        if (nameText != null)
        {
            nameText.Content = silderName;
        }
        volume = Preferences.HasKey(mixerParam) ? Preferences.GetFloat(mixerParam, volume) : MixerVolume();
        Log.Info(silderName + "volume Playerpref: " + volume.ToString(CultureInfo.InvariantCulture));
        if (volumeSlider != null)
        {
            volumeSlider.FillAmount = volume;
        }
        if (volumeSliderUI != null)
        {
            volumeSliderUI.Value = volume;
        }
        SetVolume(volume);
        UpdateText(volume * 100f);
        isInitized = true;
    }

    /// <summary>The slider's value-changed handler: drives the mixer, keeps the value and shows it.</summary>
    public void SetVolume(float volume)
    {
        if (!isInitized)
        {
            return;
        }
        if (float.IsNaN(volume))
        {
            Log.Warning($"The {silderName} volume row was given a value that is not a number; it stays at {this.volume}.");
            return;
        }
        var mixer = MyAudioManager.instance == null ? null : MyAudioManager.instance.audioMixer;
        if (mixer != null)
        {
            mixer.SetFloat(mixerParam, MyAudioManager.VolumeToDecibels(volume));
        }
        this.volume = volume;
        if (volumeSlider != null)
        {
            volumeSlider.FillAmount = volume;
        }
        Preferences.SetFloat(mixerParam, volume);
        Preferences.Save();
        UpdateText(volume * 100f);
    }

    /// <summary>Shows a percentage as a whole number (halves to the even neighbour); 1 % and below show "0".</summary>
    public void UpdateText(float percent)
    {
        if (volumeText == null)
        {
            return;
        }
        volumeText.Content = percent > 1f
            ? Math.Round((double)percent, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture)
            : "0";
    }

    // Without a stored value the row shows what the mixer plays at now. The mixer speaks decibels and the
    // row linear volume, so the level is read back through the same taper the rows write with.
    private float MixerVolume()
    {
        var mixer = MyAudioManager.instance == null ? null : MyAudioManager.instance.audioMixer;
        if (mixer != null && mixer.GetFloat(mixerParam, out var decibels))
        {
            return MyAudioManager.DecibelsToVolume(decibels);
        }
        Log.Warning($"The {silderName} volume row has no stored value and no mixer parameter '{mixerParam}' to read; it shows full volume.");
        return 1f;
    }
}
