global using System.Numerics;
global using Brackwater.Engine;
