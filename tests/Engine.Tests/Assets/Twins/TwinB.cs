/*
 * Gives a second component the short name that one in the TwinsA namespace has.
 */
namespace Korvane.Engine.Tests.Assets.TwinsB;

internal sealed class AssetTestTwin : Component;
