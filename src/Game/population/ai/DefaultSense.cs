namespace Tarnvel;

/// <summary>A sense that perceives nothing: for brains whose world state is written from outside.</summary>
public sealed class DefaultSense : StoicSense
{
}
