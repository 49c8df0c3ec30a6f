namespace Melodune.Game.Play;

/// <summary>The bar that carries the hit zones; it moves forward at the song's depth scale while enabled.</summary>
public sealed class BarManager : Component
{
    public static BarManager instance { get => RunState.Current.instances.barManager!; set => RunState.Current.instances.barManager = value; }

    public float speed = 3f;
    /// <summary>Where the bar stands when the song is at its start; from there it keeps pace with the song.</summary>
    public float depthAtSongStart = -2f;
    public GameObject? timer;
    public GameObject? a, b, c;
    public GameObject? aR, bR, cR;


    private Collider? _perfectZone;

    protected override void Awake()
    {
        instance = this;
    }

    /// <summary>The bar's "perfect" trigger zone, if it has one.</summary>
    public Collider? PerfectZone
    {
        get
        {
            if (_perfectZone is { destroyed: false }) return _perfectZone;
            foreach (var zone in gameObject.GetComponentsInChildren<Collider>())
                if (zone.isTrigger && zone.CompareTag(OnTouch.PerfectZoneTag)) return _perfectZone = zone;
            return null;
        }
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + speed * Time.deltaTime);
    }
}
