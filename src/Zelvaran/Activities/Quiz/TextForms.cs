using System.Text;

namespace Zelvaran.Activities.Quiz;

/// <summary>Puts letters stored decomposed (и followed by a combining breve) together again, so that a matcher
/// that looks at one code unit at a time sees «й» and not a letter and a mark that splits the word.</summary>
internal static class TextForms
{
    public static string Compose(string text)
    {
        try
        {
            return text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            // A lone surrogate cannot be normalised; typed text may hold one, and it is compared as it stands.
            return text;
        }
    }
}
