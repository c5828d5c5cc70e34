namespace Corvanth.Engine;

/// <summary>Told by <see cref="TerrainData"/> what changed, so drawers and colliders refresh only that.</summary>
internal interface ITerrainDataListener
{
    /// <summary>Height samples x..x+width-1 by y..y+height-1 changed.</summary>
    void HeightsChanged(int x, int y, int width, int height);

    /// <summary>Weight cells in the given block changed (all layers).</summary>
    void AlphamapsChanged(int x, int y, int width, int height);

    /// <summary>Detail cells in the given block of one layer changed.</summary>
    void DetailsChanged(int x, int y, int width, int height, int layer);

    /// <summary>The texture layers were replaced.</summary>
    void LayersChanged();

    /// <summary>The detail prototypes were replaced or refreshed, or the detail grid was resized.</summary>
    void DetailPrototypesChanged();

    /// <summary>The size or a resolution changed: everything is rebuilt.</summary>
    void Reshaped();
}
