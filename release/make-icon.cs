#:project ../src/Skyhaul.Game/Skyhaul.Game.csproj

// Paints the game's icon with the game's own painter and writes it as a PNG: make-icon.cs FILE SIZE.
using System.Globalization;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Scenes.Content;

PngFile.Save(Icons.Game(int.Parse(args[1], CultureInfo.InvariantCulture)), args[0]);
