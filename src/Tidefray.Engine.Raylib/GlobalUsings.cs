global using Rl = Raylib_cs.Raylib;
global using Rlgl = Raylib_cs.Rlgl;
global using RlColor = Raylib_cs.Color;
global using Vector2 = Tidefray.Engine.Vector2;
global using Color = Tidefray.Engine.Color;
global using Font = Tidefray.Engine.Font;
global using Rect = Tidefray.Engine.Rect;
