// The game's folders each have a namespace of their own; every file sees them all, as it saw the one namespace
// before, so a file written in `namespace QVPlay.Game;` still finds every type.
global using QVPlay.Game.Content;
global using QVPlay.Game.Core;
global using QVPlay.Game.Gameplay;
global using QVPlay.Game.Input;
global using QVPlay.Game.Lobby;
global using QVPlay.Game.Net;
global using QVPlay.Game.Results;
global using QVPlay.Game.Scenes;
global using QVPlay.Game.SongData;
global using QVPlay.Game.Startup;
global using QVPlay.Game.Ui;
