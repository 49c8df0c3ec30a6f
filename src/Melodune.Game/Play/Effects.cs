namespace Melodune.Game.Play;

/// <summary>A hit or miss flash that hides itself shortly after it is shown.</summary>
public sealed class Effects : Component
{
    public float timeToHide = 0.15f;
    public Animator? anim;

    protected override void OnEnable() => Invoke(hide, timeToHide);

    public void hide()
    {
        anim?.SetBool("Zoom", false);
        gameObject.SetActive(false);
    }
}
