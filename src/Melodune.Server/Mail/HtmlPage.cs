/*
 * Renders the HTML that a browser gets from the mail links: a plain message or the form for a new
 * password. Both go through Page, which sets the protective headers and the shared layout. Text is
 * encoded where it enters the markup, so a new piece of variable text needs Encode as well.
 */
using System.Text.Encodings.Web;

namespace Melodune.Server.Mail;

/// <summary>The small pages that mail links open.</summary>
public static class HtmlPage
{
    public static IResult Message(HttpContext context, string title, string text, int status = StatusCodes.Status200OK) =>
        Page(context, title, $"<p>{Encode(text)}</p>", status);

    /// <summary>
    /// The token travels on in a hidden field, because the form posts to /reset without a query.
    /// The field names must match those that the Reset handler reads.
    /// </summary>
    public static IResult ResetForm(HttpContext context, string token, string? problem = null, int status = StatusCodes.Status200OK) =>
        Page(context, "Choose a new password",
            (problem is null ? "" : $"<p class=\"problem\">{Encode(problem)}</p>") +
            $"""
            <form method="post" action="/reset">
              <input type="hidden" name="token" value="{Encode(token)}">
              <label>New password <input type="password" name="password" autocomplete="new-password" required></label>
              <label>Repeat it <input type="password" name="confirm" autocomplete="new-password" required></label>
              <button type="submit">Set password</button>
            </form>
            """, status);

    /// <summary>
    /// The title is encoded here, but body is inserted as it is, so callers pass finished markup.
    /// </summary>
    private static IResult Page(HttpContext context, string title, string body, int status)
    {
        // the address of these pages carries a secret: keep it out of caches and out of Referer headers
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers["Referrer-Policy"] = "no-referrer";
        // Blocks scripts, images and other loads, allows the inline style block below and lets
        // forms post to this origin only. A page that needs more must widen this.
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        // Braces open a hole in this interpolated string, so the literal braces of the CSS are
        // written as {"{"} and {"}"}.
        return Results.Content(
            $"""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Melodune: {Encode(title)}</title>
            <style>body{"{"}font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em;color:#222{"}"}
            label{"{"}display:block;margin:1em 0{"}"} input{"{"}display:block;width:100%;padding:.4em;margin-top:.3em{"}"}
            .problem{"{"}color:#b00020{"}"}</style></head>
            <body><h1>{Encode(title)}</h1>{body}</body></html>
            """, "text/html; charset=utf-8", statusCode: status);
    }

    private static string Encode(string text) => HtmlEncoder.Default.Encode(text);
}
