/*
 * Two filter kinds; LowPass, being zero, is the default value.
 */
namespace Brightmoor.Engine.Audio.Synthesis;

public enum FilterMode
{
    LowPass,
    HighPass,
}
