namespace Quorvane.Client.Net;

/// <summary>How an answer tells that its request was refused.</summary>
public enum RefusalRule
{
    /// <summary>Every parsed answer is accepted.</summary>
    None,

    /// <summary>A non-empty <c>description</c> member.</summary>
    Description,

    /// <summary>A non-zero <c>code</c> member.</summary>
    Code,

    /// <summary>A present (non-null) <c>error</c> member.</summary>
    Error,
}
