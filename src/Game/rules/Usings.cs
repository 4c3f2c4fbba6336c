// The game's vocabulary is read everywhere in the game.
global using BrickVolley.Game.Rules;
