namespace Blockyard.Settings;

/// <summary>A server to join, the name to join it under, and its password if it has one.</summary>
public sealed record JoinTarget(ServerAddress Address, string Name, string? Password);
