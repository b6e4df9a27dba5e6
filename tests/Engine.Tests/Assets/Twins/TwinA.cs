namespace Korvane.Engine.Tests.Assets.TwinsA;

/// <summary>Shares its short name with another component, which content can't tell apart.</summary>
internal sealed class AssetTestTwin : Component;
