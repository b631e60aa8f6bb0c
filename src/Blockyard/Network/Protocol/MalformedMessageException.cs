namespace Blockyard.Network.Protocol;

/// <summary>A message that does not decode: too short, a length beyond its end, an unknown type, a count out of range.</summary>
public sealed class MalformedMessageException(string message) : Exception(message);
