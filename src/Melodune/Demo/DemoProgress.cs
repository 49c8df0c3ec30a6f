using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune.Demo;

/// <summary>Clicks the demo's button under the pointer and moves the progress bar with the song.</summary>
public sealed class DemoPointer : Component
{
    public Button? button { get; set; }
    public Image? progress { get; set; }

    protected override void Update()
    {
        if (progress is not null)
            progress.fillAmount = Time.time % 8f / 8f;
        if (button is null || Input.touchCount == 0 || Input.GetTouch(0).phase != TouchPhase.Began) return;
        var map = CanvasMapping.Fit(new Vector2(1080, 1920), Screen.width, Screen.height);
        var p = map.ScreenToCanvas(Input.GetTouch(0).position);
        if (((RectTransform)button.transform).canvasRect.Contains(p)) button.OnPointerClick(p);
    }
}
