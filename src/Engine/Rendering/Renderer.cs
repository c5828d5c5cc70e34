namespace Corvanth.Engine;

/// <summary>Base of components that draw. Live renderers on active objects are kept in <see cref="RenderRegistry"/>.</summary>
public abstract class Renderer : Component
{
    private bool enabled = true;
    private bool registered;
    private Material? material;

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            UpdateRegistration();
        }
    }

    /// <summary>The material this renderer uses (shared with others unless replaced).</summary>
    public Material SharedMaterial
    {
        get => material ?? Material.Default;
        set => material = value;
    }

    /// <summary>This renderer's own material: the first read makes a private copy of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                material = new Material(SharedMaterial);
                ownsMaterial = true;
            }
            return material!;
        }
        set
        {
            material = value;
            ownsMaterial = true;
        }
    }

    private bool ownsMaterial;

    private MaterialPropertyBlock? propertyBlock;

    /// <summary>This renderer's overrides of material properties, or null when it has none.</summary>
    public MaterialPropertyBlock? PropertyBlock => propertyBlock is { IsEmpty: false } ? propertyBlock : null;

    public bool HasPropertyBlock() => propertyBlock is { IsEmpty: false };

    /// <summary>Copies this renderer's overrides into <paramref name="block"/> (cleared when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (propertyBlock is null) block.Clear();
        else block.CopyFrom(propertyBlock);
    }

    /// <summary>Takes a copy of <paramref name="block"/> as this renderer's overrides; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            propertyBlock = null;
            return;
        }
        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.CopyFrom(block);
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box of what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    internal override void OnHierarchyActiveChanged(bool active) => UpdateRegistration();

    internal override void OnDetached()
    {
        if (registered)
        {
            RenderRegistry.Remove(this);
            OnRegistrationChanged(false);
        }
        registered = false;
    }

    private void UpdateRegistration()
    {
        bool want = enabled && Owner is { ActiveInHierarchy: true } && !IsDestroyed;
        if (want == registered) return;
        registered = want;
        if (want) RenderRegistry.Add(this);
        else RenderRegistry.Remove(this);
        OnRegistrationChanged(want);
    }

    /// <summary>Called when the renderer starts or stops being drawn (enabled and active, or not).</summary>
    internal virtual void OnRegistrationChanged(bool live) { }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var r = (Renderer)source;
        enabled = r.enabled;
        material = r.material;
        ownsMaterial = false;
        CastShadows = r.CastShadows;
        ReceiveShadows = r.ReceiveShadows;
        if (r.propertyBlock is { } block) SetPropertyBlock(block);
    }
}
