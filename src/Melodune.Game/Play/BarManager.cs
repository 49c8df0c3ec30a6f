namespace Melodune.Game.Play;

/// <summary>The bar that carries the hit zones; it moves forward at the song's depth scale while enabled.</summary>
public sealed class BarManager : Component
{
    public static BarManager instance { get => RunState.Current.instances.barManager!; set => RunState.Current.instances.barManager = value; }

    public float speed = 3f;
    public GameObject? timer;
    public GameObject? a, b, c;
    public GameObject? aR, bR, cR;


    protected override void Awake()
    {
        instance = this;
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + speed * Time.deltaTime);
    }
}
