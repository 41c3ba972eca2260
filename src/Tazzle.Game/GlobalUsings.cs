// Game code uses the engine's shared, seedable generator, never System.Random.
global using Random = Tazzle.Engine.Random;
global using Tazzle.Engine;
global using Tazzle.Core;
