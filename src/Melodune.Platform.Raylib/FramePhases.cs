namespace Melodune.Platform.Raylib;

/// <summary>
/// Clock readings (Stopwatch ticks) of one frame's drawing: when it began, when the 3D pass and the UI pass were
/// done and when the frame had been handed over (the swap, and the wait for the frame's slot); and the ticks the
/// UI pass spent laying out text and uploading pictures.
/// </summary>
public readonly record struct FramePhases(long start, long scene, long ui, long presented, long layoutTicks, long uploadTicks);
