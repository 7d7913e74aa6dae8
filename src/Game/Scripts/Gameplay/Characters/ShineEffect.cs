/*
 * Tints a character's sprites through property blocks and eases the tint back to white over a set
 * time. The constructor prepares one block per renderer, Shine starts the flash, and ShineRoutine
 * rewrites the colour frame by frame until the time is up or its token is cancelled. The
 * _isShining flag is shared between the two, so flashes do not overlap.
 */
using Characters;
using Engine;

namespace Utils;

/// <summary>Flashes a character's sprites in a colour that fades back to white.</summary>
public class ShineEffect : IDisposable
{
    private const string ColorProperty = "_Color";

    private readonly List<SpriteRenderer> _spriteRenderers;
    private readonly float _shineDuration;
    private readonly Character _character;
    private readonly Color _shineColor;
    private readonly Dictionary<SpriteRenderer, MaterialPropertyBlock> _propertyBlocks;
    private CancellationTokenSource _source;
    private bool _isShining;

    public ShineEffect(List<SpriteRenderer> spriteRenderers, Color shineColor, float shineDuration, Character character)
    {
        _spriteRenderers = spriteRenderers;
        _shineColor = shineColor;
        _shineDuration = shineDuration;
        _character = character;
        _propertyBlocks = new Dictionary<SpriteRenderer, MaterialPropertyBlock>();
        foreach (var spriteRenderer in _spriteRenderers)
        {
            var block = new MaterialPropertyBlock();
            // Loads what the renderer already overrides into the block, so that setting it back
            // changes the colour without dropping the other values.
            spriteRenderer.GetPropertyBlock(block);
            block.SetColor(ColorProperty, Color.White);
            spriteRenderer.SetPropertyBlock(block);
            _propertyBlocks[spriteRenderer] = block;
        }
    }

    public void Shine()
    {
        // A request during a running flash is dropped; it neither restarts nor lengthens it.
        if (_character.IsCharacterDead || _isShining) return;
        _source?.Cancel();
        _source = new CancellationTokenSource();
        ShineRoutine(_source.Token).Forget();
    }

    private async Task ShineRoutine(CancellationToken token)
    {
        // Runs before the first await, so a second Shine in the same frame already sees the flag.
        _isShining = true;
        SetColor(_shineColor);
        float elapsed = 0f;
        while (elapsed < _shineDuration && !token.IsCancellationRequested)
        {
            // A duration of zero never reaches this division, because the loop condition fails at
            // once.
            float t = MathUtil.Clamp01(elapsed / _shineDuration);
            // Smoothstep makes the fade start and end gently: t = 0.25 gives 0.156 and t = 0.5
            // gives 0.5. A channel going from 0 to 1 would then stand at 0.156 after a quarter of
            // the time.
            float s = t * t * (3f - 2f * t);
            var white = Color.White;
            SetColor(new Color(
                _shineColor.R + (white.R - _shineColor.R) * s,
                _shineColor.G + (white.G - _shineColor.G) * s,
                _shineColor.B + (white.B - _shineColor.B) * s,
                _shineColor.A + (white.A - _shineColor.A) * s));
            elapsed += Time.DeltaTime;
            await GameTasks.NextFrame(token);
        }
        // The last pass in the loop is computed before the full duration is reached, so exact
        // white has to be set here.
        SetColor(Color.White);
        _isShining = false;
    }

    private void SetColor(Color color)
    {
        foreach (var spriteRenderer in _spriteRenderers)
        {
            var block = _propertyBlocks[spriteRenderer];
            block.SetColor(ColorProperty, color);
            spriteRenderer.SetPropertyBlock(block);
        }
    }

    public void Dispose()
    {
        _source?.Cancel();
        _source?.Dispose();
    }
}
