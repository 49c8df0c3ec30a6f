namespace Melodune.Game.Play;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name

/// <summary>Walks a test body with the arrow keys and makes it jump; nothing else in the game uses it.</summary>
public sealed class movement : Component
{
    public float speed = 6f;
    public float jumpForce = 6f;
    public Rigidbody? rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (rb is null) return;
        rb.velocity = new Vector3(Input.GetAxis("Horizontal") * speed, rb.velocity.Y, Input.GetAxis("Vertical") * speed);
        if (Input.GetButtonDown("Jump")) rb.velocity = rb.velocity with { Y = jumpForce };
    }
}
