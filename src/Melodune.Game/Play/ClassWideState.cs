namespace Melodune.Game.Play;

/// <summary>
/// Class-wide fields of the play components live as long as the app, which is one engine. A new engine is a
/// new app, so the fields start over with it (tests build one engine per case).
/// </summary>
internal static class ClassWideState
{
    private static Engine? _owner;

    internal static void Sync()
    {
        var current = Engine.Current;
        if (ReferenceEquals(_owner, current)) return;
        _owner = current;
        ResetAll();
    }

    internal static void ResetAll()
    {
        GameManager.ResetClassWide();
        TileManager.ResetClassWide();
        ReadData.ResetClassWide();
        SaveData.ResetClassWide();
        BarManager.ResetClassWide();
        Timer.ResetClassWide();
        CountDown.ResetClassWide();
        X321.ResetClassWide();
        OnTouch.ResetClassWide();
        LaneKeys.ResetClassWide();
    }
}
