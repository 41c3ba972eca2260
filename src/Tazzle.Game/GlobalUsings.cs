// Game code uses the engine's shared, seedable generator, never System.Random.
global using Tazzle.Core;
global using Tazzle.Engine;
global using Random = Tazzle.Engine.Random;
