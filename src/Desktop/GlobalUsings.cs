global using System.Numerics;
global using Chiselwork.Engine;
global using Color = Chiselwork.Engine.Color;
