namespace Melodune.Game.Progression;

/// <summary>The kinds of achievement gameplay reports to the daily missions.</summary>
public enum MissionType
{
    completeSongRockstar = 0,
    perfect10RockStar = 1,
    beatHighscoreSongRockstar = 2,
    star2SongRockstar = 3,
    noMissSongRockstar = 4,
    perfect25Rockstar = 5,
    completeSongLegend = 6,
    star3SongRockstar = 7,
    noMissSongLegend = 8,
}
