// The slot machine and the request layer keep namespaces of their own; every file of the game sees them.
global using tovask.API;
global using tovask.Roulette;
