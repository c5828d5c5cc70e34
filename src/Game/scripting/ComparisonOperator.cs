namespace VyxScript;

/// <summary>The comparison operators in the order a condition is searched for them.</summary>
internal enum ComparisonOperator
{
    GreaterOrEqual,
    LessOrEqual,
    Greater,
    Less,
    Equal,
    NotEqual,
}
