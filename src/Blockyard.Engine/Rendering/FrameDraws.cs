namespace Blockyard.Engine;

/// <summary>What the last frame drew of the world: draw calls and triangles.</summary>
public readonly record struct FrameDraws(int DrawCalls, int Triangles);
