global using System.Numerics;
global using TumbleRun.Platform;
