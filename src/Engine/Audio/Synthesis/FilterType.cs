/*
 * Selects whether OnePoleFilter returns its smoothed state or the input minus it.
 */
namespace Brightmoor.Engine.Audio.Synthesis;

public enum FilterType
{
    LowPass,
    HighPass,
}
