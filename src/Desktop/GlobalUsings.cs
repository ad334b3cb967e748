global using System.Numerics;
global using Chiselwork.Engine;
global using Color = Chiselwork.Engine.Color;
global using Material = Chiselwork.Engine.Material;
global using Mesh = Chiselwork.Engine.Mesh;
global using Texture2D = Chiselwork.Engine.Texture2D;
global using Image = Chiselwork.Engine.Image;
