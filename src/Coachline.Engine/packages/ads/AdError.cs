namespace Coachline.Engine.Ads;

/// <summary>Why something failed: a code and a text.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;

    public string Message { get; } = message;

    public string GetMessage() => Message;

    public int GetCode() => Code;

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public const int InternalError = 0;
    public const int NoFill = 3;

    public static LoadAdError NoFillError() => new(NoFill, "No fill.");
}

/// <summary>Why the consent information or form failed.</summary>
public sealed class FormError(int code, string message) : AdError(code, message);
