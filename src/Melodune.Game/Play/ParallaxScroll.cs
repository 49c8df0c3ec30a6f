namespace Melodune.Game.Play;

/// <summary>Moves a menu background at a fraction of the vertical movement of the list it sits behind.</summary>
public sealed class ParallaxScroll : Component
{
    public float scrollSpeed = 0.5f;
    public RectTransform? backgroundImageRectTransform;
    public RectTransform? scrollViewContentRectTransform;

    protected override void Start()
    {
        backgroundImageRectTransform = transform as RectTransform;
        scrollViewContentRectTransform = GetComponentInParent<ScrollRect>()?.content;
    }

    protected override void Update()
    {
        if (backgroundImageRectTransform is not { } bg || scrollViewContentRectTransform is not { } content) return;
        bg.anchoredPosition = new Vector2(bg.anchoredPosition.X, content.anchoredPosition.Y * scrollSpeed);
    }
}
