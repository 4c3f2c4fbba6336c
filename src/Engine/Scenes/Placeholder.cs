namespace BrickVolley.Engine;
