namespace Game;

static class Program
{
    static int Main() => 0;
}
