using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Something a panel enters in its map of named children: the key and the behaviour whose object is entered.</summary>
public interface IPendrovaComponent
{
    int GetKey();

    Behaviour GetData();
}
