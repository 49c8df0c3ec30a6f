namespace Melodune.Game.Play;

public sealed partial class OnTouch
{
    private static readonly Quaternion ClearedEffectTurn = MathUtil.Euler(90, 0, 0);

    /// <summary>True when the nearest collider under the screen point belongs to this lane object.</summary>
    public bool IsTouchWithinObject(Vector2 position)
    {
        var hit = NearestColliderAt(position);
        return hit is not null && !hit.destroyed && hit.gameObject == gameObject;
    }

    private static Collider? NearestColliderAt(Vector2 position)
    {
        var play = RunState.Current.play;
        long frame = Time.frameCount;
        if (frame != play.rayFrame)
        {
            play.rayFrame = frame;
            play.rayHits.Clear();
        }
        foreach (var (p, h) in play.rayHits)
            if (p == position) return h;
        Collider? hit = null;
        var cam = Camera.main;
        if (cam is not null && Physics.Raycast(cam.ScreenPointToRay(position), out var info)) hit = info.collider;
        play.rayHits.Add((position, hit));
        return hit;
    }

    /// <summary>Clears the tile; a long tile lights up and is finished by <see cref="waitDestroy"/>.</summary>
    public void DestroyTiles(Vector3 origin)
    {
        _ = origin;
        var gm = GameManager.instance;
        if (!isStart && Time.timeScale <= 0.1f && Tutorial.IsOn)
        {
            if (IsPerfectTapTile)
            {
                Debug.Log("Call1");
                gm.ResetSpeed();
            }
            if (isBonus)
            {
                Debug.Log("Call7");
                gm.ResetSpeedBounus();
            }
            if (IsLongPressTile)
            {
                Debug.Log("Call2");
                gm.ResetSpeedLong();
            }
        }

        if (isLong)
        {
            gm.longPressSound?.Play();
            Device.Vibrate(100);
            var renderer = GetComponent<Renderer>();
            if (renderer is not null) renderer.materials[0].color = Color.white;
            var label = LaneLabel;
            if (label is not null) label.color = Color.white;
            Invoke(waitDestroy, 0.3f);
            return;
        }

        // A wrong answer clears only itself: its row still waits for the right lane, which counts the row once.
        if (!isBonus && !isStart && correct) TileManager.instance.touchCount++;
        SpawnClearedEffect();
        Destroy(gameObject);
    }

    /// <summary>Finishes a long tile; held long enough it earns 10 more points.</summary>
    public void waitDestroy()
    {
        // Letting go and the hold timer can both arrive in one frame; the tile finishes once.
        CancelInvoke();
        if (GameManager.run.HoldFinished(Time.time - startTime)) Debug.Log("Double Score");
        GameManager.instance.longPressSound?.Stop();
        Device.Vibrate(50);
        if (!isBonus && !isStart) TileManager.instance.touchCount++;
        SpawnClearedEffect();
        Destroy(gameObject);
    }

    private Text? LaneLabel =>
        transform.childCount > 0 && transform.GetChild(0).childCount > 0
            ? transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()
            : null;

    private void SpawnClearedEffect()
    {
        if (tile is not null) Instantiate(tile, transform.position, ClearedEffectTurn);
    }
}
