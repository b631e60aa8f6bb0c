// Every folder of the game builds on the engine and on vector maths.
global using System.Numerics;
global using Blockyard.Engine;
