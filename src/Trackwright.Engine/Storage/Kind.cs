namespace Trackwright.Engine;

/// <summary>The three value types of the settings store, as their codes in the database.</summary>
internal enum Kind : byte { Int = 1, Float = 2, String = 3 }
