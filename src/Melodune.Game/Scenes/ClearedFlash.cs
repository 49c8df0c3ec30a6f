/*
 * Fades a box's colour out over fadeSeconds while widening it, always working from the colour read
 * at start so the fade does not compound.
 */
namespace Melodune.Game.Scenes;

/// <summary>The flash left where a tile was cleared: it bursts its sparks and fades out.</summary>
public sealed class ClearedFlash : Component
{
    public float fadeSeconds = 0.25f;
    private float _age;
    private BoxRenderer? _box;
    private Color _start;

    protected override void Start()
    {
        _box = GetComponent<BoxRenderer>();
        if (_box is not null) _start = _box.material.color;
        GetComponentInChildren<ParticleSystem>()?.Play();
    }

    protected override void Update()
    {
        if (_box is null) return;
        _age += Time.deltaTime;
        // Falls from 1 to 0: halfway through, k is 0.5, giving half the starting alpha and a scale
        // of 1.2.
        float k = Math.Clamp(1 - _age / fadeSeconds, 0, 1);
        _box.material.color = _start.WithAlpha(_start.a * k);
        transform.localScale = new Vector3(1 + (1 - k) * 0.4f, 1 + (1 - k) * 0.4f, 1);
    }
}
