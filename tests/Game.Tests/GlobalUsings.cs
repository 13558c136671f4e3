global using System.Numerics;
global using Brackwater.Engine;
global using Xunit;
