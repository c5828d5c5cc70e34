namespace VyxScript;

/// <summary>What a call text is, apart from a call of a script method (which is decided at run time).</summary>
internal enum CallForm
{
    /// <summary>'call a.b = value'</summary>
    Assign,
    /// <summary>'call a.b' without parentheses.</summary>
    Read,
    /// <summary>'call target.Method(args)', the target being a path or itself a call.</summary>
    Invoke,
    /// <summary>'call Name(args)' where Name holds no usable dot: the rest of its path is the method name.</summary>
    InvokeRoot,
    /// <summary>Parentheses that do not match.</summary>
    Invalid,
}
