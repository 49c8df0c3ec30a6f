namespace Melodune.Game.Play;

/// <summary>The bar that carries the hit zones; it moves forward at the song's depth scale while enabled.</summary>
public sealed class BarManager : Component
{
    public static BarManager instance = null!;

    public float speed = 3f;
    public GameObject? timer;
    public GameObject? a, b, c;
    public GameObject? aR, bR, cR;

    internal static void ResetClassWide() => instance = null!;

    protected override void Awake()
    {
        ClassWideState.Sync();
        instance = this;
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + speed * Time.deltaTime);
    }
}
