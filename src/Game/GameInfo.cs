namespace Korvane; internal static class GameInfo { public const string Name = "Korvane"; }
