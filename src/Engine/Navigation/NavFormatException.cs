namespace Corvanth.Engine;

/// <summary>Graph bytes that can't be read; the message says what is wrong.</summary>
internal sealed class NavFormatException(string message) : Exception(message);
