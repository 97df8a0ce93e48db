
/*
 * Follows one input device from plugging in to unplugging, as game code sees it through the
 * engine's IMidiDevices service. A named pipe plays the device: opening it for writing connects
 * it, closing the writer disconnects it. Changes are collected while the test pumps MIDI by hand,
 * since no game loop runs here.
 */
namespace QVPlay.Desktop.Tests.Midi;

public class MidiDevicesTests
{
    [Fact]
    public void The_game_sees_a_device_connect_and_disconnect_through_its_device_list()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Fifo.Make();
        try
        {
            using var game = new MidiGameHost(fifo);
            var devices = game.Engine.GetService<IMidiDevices>();
            Assert.Empty(devices.ConnectedDevices); // nothing before the game manager starts MIDI
            game.StartGame();
            var changes = new List<IReadOnlyList<string>>();
            devices.DevicesChanged += changes.Add;
            var name = Path.GetFileName(fifo);
            // Pumps before looking, so polling it also moves the reports along; the count guards
            // changes[^1] while nothing has been reported.
            bool Saw(bool connected)
            {
                game.Midi.Pump(game.Engine);
                return changes.Count > 0 && changes[^1].Contains(name) == connected;
            }

            using (var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
                Assert.True(Fifo.Until(() => Saw(connected: true), 3000), "connect not reported");
                Assert.Equal(new[] { name }, devices.ConnectedDevices);
            }
            Assert.True(Fifo.Until(() => Saw(connected: false), 3000), "disconnect not reported");
            Assert.Empty(devices.ConnectedDevices);
            // Exactly two reports: a repeated one for the same state would fail here.
            Assert.Equal(new[] { new[] { name }, Array.Empty<string>() }, changes);
        }
        finally
        {
            File.Delete(fifo);
        }
    }
}
