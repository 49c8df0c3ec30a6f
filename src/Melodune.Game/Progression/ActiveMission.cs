namespace Melodune.Game.Progression;

/// <summary>A mission of the day recognised as a type, so gameplay reports can complete it.</summary>
public sealed record ActiveMission(int missionIndex, MissionType missionType, string? track);
