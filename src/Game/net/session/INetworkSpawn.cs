namespace Tarnvel;

/// <summary>A scene service with work to do once the session is ready; <see cref="NetworkOrganizer"/> calls it.</summary>
public interface INetworkSpawn
{
    void OnReady();
}
