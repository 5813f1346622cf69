using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Lanternmoth.Backend.Http;

/// <summary>
/// A form-encoded request body with strict field readers. Every reader throws
/// <see cref="RequestRejectedException"/> on the first problem, so handlers validate all
/// their fields before they touch storage.
/// </summary>
public sealed class FormInput
{
    private const string FormMediaType = "application/x-www-form-urlencoded";

    // int.MaxValue has ten digits; anything longer cannot be in range.
    private const int MaxDigits = 10;

    private readonly IFormCollection _form;

    private FormInput(IFormCollection form)
    {
        _form = form;
    }

    public static async Task<FormInput> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var contentType)
            || !contentType.MediaType.Equals(FormMediaType, StringComparison.OrdinalIgnoreCase))
        {
            throw new RequestRejectedException(
                StatusCodes.Status415UnsupportedMediaType, "Expected a form-encoded body");
        }

        try
        {
            return new FormInput(await request.ReadFormAsync(cancellationToken));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new RequestRejectedException(StatusCodes.Status413PayloadTooLarge, "Request body too large");
        }
        catch (BadHttpRequestException)
        {
            throw new RequestRejectedException("Malformed request body");
        }
        catch (InvalidDataException)
        {
            // The form reader's key, value and field-count limits end up here.
            throw new RequestRejectedException("Form fields too large or too many");
        }
    }

    /// <summary>A non-empty machine identifier: printable ASCII without spaces.</summary>
    public string Identifier(string name, int maxLength)
    {
        var value = Single(name);
        if (value.Length == 0)
        {
            throw new RequestRejectedException($"Field {name} must not be empty");
        }

        CheckLength(name, value, maxLength);
        foreach (var c in value)
        {
            if (c is < '!' or > '~')
            {
                throw new RequestRejectedException($"Field {name} contains characters that are not allowed");
            }
        }

        return value;
    }

    /// <summary>Free text shown to people; may be empty, may not hold control characters.</summary>
    public string Text(string name, int maxLength)
    {
        var value = Single(name);
        CheckLength(name, value, maxLength);
        foreach (var c in value)
        {
            if (char.IsControl(c))
            {
                throw new RequestRejectedException($"Field {name} contains characters that are not allowed");
            }
        }

        return value;
    }

    /// <summary>A count written as plain decimal digits (no sign, no spaces), from 0 to <paramref name="max"/>.</summary>
    public int Count(string name, int max)
    {
        var value = Single(name);
        if (value.Length == 0)
        {
            throw new RequestRejectedException($"Field {name} must be a whole number");
        }

        foreach (var c in value)
        {
            if (!char.IsAsciiDigit(c))
            {
                throw new RequestRejectedException($"Field {name} must be a whole number");
            }
        }

        // Leading zeros are harmless; strip them before judging the magnitude.
        var digits = value.AsSpan().TrimStart('0');
        if (digits.Length > MaxDigits)
        {
            throw new RequestRejectedException($"Field {name} is out of range");
        }

        var number = 0L;
        foreach (var c in digits)
        {
            number = (number * 10) + (c - '0');
        }

        if (number > max)
        {
            throw new RequestRejectedException($"Field {name} is out of range");
        }

        return (int)number;
    }

    /// <summary>As <see cref="Count"/>, but an empty value means "not set" and reads as null. The field must still be sent.</summary>
    public int? OptionalCount(string name, int max) =>
        Single(name).Length == 0 ? null : Count(name, max);

    private string Single(string name)
    {
        if (!_form.TryGetValue(name, out StringValues values) || values.Count == 0)
        {
            throw new RequestRejectedException($"Missing field: {name}");
        }

        if (values.Count > 1)
        {
            throw new RequestRejectedException($"Field {name} is repeated");
        }

        return values[0] ?? string.Empty;
    }

    private static void CheckLength(string name, string value, int maxLength)
    {
        if (value.Length > maxLength)
        {
            throw new RequestRejectedException($"Field {name} is too long");
        }
    }
}
