namespace VyxScript;

/// <summary>The statement forms, tested on a trimmed line in this order.</summary>
internal enum StatementKind
{
    Skip,
    Using,
    Return,
    Call,
    Var,
    Method,
    Assign,
    If,
    For,
    Fail,
}
