// The game's subsystems, as its own code sees them.
global using Roadstorm.Progression;
global using Roadstorm.Race;
global using Roadstorm.Run;
global using Roadstorm.Shell;
global using Roadstorm.World;
