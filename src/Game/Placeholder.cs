namespace BrickVolley.Game;
