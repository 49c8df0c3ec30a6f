using System.Globalization;

namespace Melodune.Game.Play;

/// <summary>The five-second countdown of the game-over panel; when it runs out the player has given up.</summary>
public sealed class X321 : Component
{
    public static bool GO { get => RunState.Current.play.gameOverCountingDown; set => RunState.Current.play.gameOverCountingDown = value; }

    public float T;
    public Text? timer;
    public Image? filler;
    public GameObject? price, Continue, adBtn;
    public int gameOverCount;

    // The panel may stay open after giving up; the results are asked for once per opening.
    private bool _gaveUp;

    protected override void OnEnable()
    {
        Debug.Log("on enn");
        RunState.Current.play.gameOvers++;
        T = 5;
        if (filler is not null) filler.fillAmount = 1;
        GO = true;
        price?.SetActive(false);
        adBtn?.SetActive(false);
        gameOverCount++;
        _gaveUp = false;
    }

    protected override void OnDisable() => GO = false;

    /// <summary>A new song is opened: it has not yet failed.</summary>
    public void NewSong() => gameOverCount = 0;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        T -= dt;
        if (filler is not null) filler.fillAmount -= dt / 5;
        if (T <= 0)
        {
            T = 0;
            if (!_gaveUp)
            {
                _gaveUp = true;
                IRunHost.Current?.Report(PlayReport.GivenUp);
            }
        }
        if (timer is not null) timer.text = MathF.Round(T).ToString(CultureInfo.InvariantCulture);
    }
}
