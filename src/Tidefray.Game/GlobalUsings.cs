global using Tidefray.Engine;
global using Random = Tidefray.Engine.Random;
