global using System.Numerics;
global using Melodune.Platform;
