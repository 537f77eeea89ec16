global using Random = Tidefray.Engine.Random;
