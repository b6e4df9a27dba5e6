/*
 * Tells GridLayoutGroup whether a fixed column count, a fixed row count or the width shapes the
 * grid.
 */
namespace Korvane.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
