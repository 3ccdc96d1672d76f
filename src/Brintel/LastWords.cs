namespace Brintel;

/// <summary>What the program says on standard error as it goes down; saying it never throws.</summary>
public static class LastWords
{
    public static void Say(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (Exception)
        {
            // Standard error is gone too; the exit status is all that is left to tell.
        }
    }
}
