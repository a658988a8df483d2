namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>A note of a track: MIDI number, when it starts and how long it lasts (in beats), and how hard it is played (0..1).</summary>
public readonly record struct SequenceNote(int Midi, float StartBeat, float Beats, float Velocity);
