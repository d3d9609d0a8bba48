global using Sprinter.Engine.Platform;
