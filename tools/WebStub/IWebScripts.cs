namespace Corvanth.Tools.WebStub;

/// <summary>
/// A family of stand-in scripts (accounts, workshop, lobby, ...) that registers its pages on a
/// stand-in, each with its handler, and keeps its state in the stand-in's store.
/// </summary>
public interface IWebScripts
{
    void Register(WebStub stub);
}
