using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Drives a creature drawn with vertex-animation textures: a looping stance slice and a one-shot
/// slice that shows for a given time, chosen through the renderer's property block.
/// </summary>
public class AnimifierVAT : Behaviour
{
    private static readonly string MainTexIndexId = VertexAnimation.MainTexIndex;
    private static readonly string VatTexIndexId = VertexAnimation.VatTexIndex;
    private static readonly string VatAnimSpeedId = VertexAnimation.VatAnimSpeed;
    private static readonly string AnimationTimeOffsetId = VertexAnimation.AnimationTimeOffset;

    /// <summary>The texture-array slice of the creature's skin.</summary>
    public int mainTexIndex;

    /// <summary>The vertex-animation slice shown.</summary>
    public int vatTexIndex;

    /// <summary>Playback speed per animation slice; a slice without an entry plays at speed 1.</summary>
    public float[] vatSpeed = [];

    public int stanceId;
    public int playId = -1;
    public float animationTimeOffset;

    private Renderer? _renderer;
    private MaterialPropertyBlock? _propBlock;
    private bool _isInitialized;

    public int StanceId => stanceId;

    public int PlayId => playId;

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        playId = -1;
        _renderer = GetComponent<Renderer>();
        _propBlock = new MaterialPropertyBlock();
        animationTimeOffset = GameRandom.Range(0f, 10f);
        ApplyProperties();
    }

    public void ApplyProperties()
    {
        if (_renderer is null || !_renderer) return;
        _propBlock ??= new MaterialPropertyBlock();
        _renderer.GetPropertyBlock(_propBlock);
        _propBlock.SetFloat(MainTexIndexId, mainTexIndex);
        _propBlock.SetFloat(VatTexIndexId, vatTexIndex);
        // A creature authored without a speed table (or a short one) plays its slices at speed 1.
        _propBlock.SetFloat(VatAnimSpeedId, vatSpeed is not null && (uint)vatTexIndex < (uint)vatSpeed.Length ? vatSpeed[vatTexIndex] : 1f);
        _propBlock.SetFloat(AnimationTimeOffsetId, animationTimeOffset);
        _renderer.SetPropertyBlock(_propBlock);
    }

    public void SetTexture(int textureSlice)
    {
        if (textureSlice == mainTexIndex) return;
        mainTexIndex = textureSlice;
        ApplyProperties();
    }

    public bool Stance(int animSlice)
    {
        if (animSlice == stanceId) return false;
        stanceId = vatTexIndex = animSlice;
        ApplyProperties();
        return true;
    }

    public bool Play(int animSlice, float t)
    {
        if (animSlice == -1 || playId != -1) return false;
        vatTexIndex = playId = animSlice;
        ApplyProperties();
        MyAsync.WaitForSeconds(this, t, EndPlay);
        return true;
    }

    private void EndPlay()
    {
        playId = -1;
        vatTexIndex = stanceId;
        ApplyProperties();
    }
}
