global using System.Numerics;
global using Melodune.Platform;
global using Melodune.Game.Play;
global using Melodune.Game.Session;
global using Melodune.Game.Catalogue;
global using Melodune.Game.Scenes;
