namespace VyxScript;

/// <summary>
/// What an expression text was found to be, in the order the forms are tested. Kinds from
/// <see cref="Add"/> on come after the method-name and variable tests, which run at evaluation time.
/// </summary>
internal enum ExpressionKind
{
    Or,
    And,
    Comparison,
    Constant,
    This,
    Add,
    Subtract,
    Multiply,
    Divide,
    Call,
    New,
    MemberPath,
    RootMember,
    Empty,
    Fail,
}
