namespace Melodune.Synth;

/// <summary>One note of the lead voice: it starts with a lyric line and lasts <paramref name="Length"/> seconds.</summary>
/// <param name="Start">Start in seconds from the beginning of the song.</param>
/// <param name="Length">Sounding length in seconds, release included.</param>
/// <param name="Pitch">MIDI note number (60 = middle C).</param>
public sealed record LeadNote(double Start, double Length, int Pitch);
