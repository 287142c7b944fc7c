namespace Ostravel.Engine.Raylib;

/// <summary>The few bidirectional character classes the run splitter tells apart.</summary>
internal enum BidiClass : byte
{
    /// <summary>Left-to-right letters: Latin and every script not written right to left.</summary>
    Left,

    /// <summary>Right-to-left letters: Persian, Arabic, Hebrew.</summary>
    Right,

    /// <summary>Digits of any of the three families; they read left to right wherever they stand.</summary>
    Number,

    /// <summary>Separators that stay inside a number when one stands between two digits: . , : / and the Arabic comma.</summary>
    CommonSeparator,

    /// <summary>Plus and minus: part of a number only between two digits.</summary>
    NumberSeparator,

    /// <summary>Signs that stick to a number beside them: % ٪ # $ ° and currency signs.</summary>
    NumberTerminator,

    /// <summary>Combining marks and joiner controls: they take the class of the character before them.</summary>
    Mark,

    /// <summary>Spaces and tabs.</summary>
    Space,

    /// <summary>Everything else: punctuation, symbols.</summary>
    Neutral,
}
