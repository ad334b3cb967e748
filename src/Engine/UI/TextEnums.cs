namespace Chiselwork.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Weight and slant of text.</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What text does below the bottom of its rectangle.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
