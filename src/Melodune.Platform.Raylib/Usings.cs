global using System.Numerics;
global using RL = Raylib_cs.Raylib;
global using RColor = Raylib_cs.Color;
global using Rlgl = Raylib_cs.Rlgl;
