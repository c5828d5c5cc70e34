namespace Corvanth.Tools.WebStub;

/// <summary>Answers the requests to one page. Runs on a server thread; use the store for state.</summary>
public delegate StubReply WebScriptHandler(StubRequest request);
