using Melodune.Platform;

namespace Melodune.Demo;

/// <summary>Moves the demo's progress bar round an eight-second cycle.</summary>
public sealed class DemoProgress : Component
{
    public Image? fill { get; set; }

    protected override void Update()
    {
        if (fill is not null) fill.fillAmount = Time.time % 8f / 8f;
    }
}
