// A two-seat relay room on Colyseus, as lean as the framework lets one be: each "move" goes to
// the other seat as it came. The room load tool starts it as `node relay-room.mjs PORT` on
// 127.0.0.1 and waits for the LISTENING line.
import { Server, Room } from "@colyseus/core";
import { WebSocketTransport } from "@colyseus/ws-transport";

class RelayRoom extends Room {
  maxClients = 2;

  onCreate() {
    this.onMessage("move", (sender, move) => {
      for (const client of this.clients) {
        if (client !== sender) {
          client.send("move", move);
        }
      }
    });
  }

  // Each seat hears its place, as the room service's JoinedRoom tells whether it created the
  // room; the first starts the exchange once it has a partner, as the service's creator does
  // when it hears PlayerEntered.
  onJoin(client) {
    client.send("seat", this.clients.length);
    if (this.clients.length === 2) {
      this.clients[0].send("entered", client.sessionId);
    }
  }
}

const port = Number(process.argv[2]);
if (!Number.isInteger(port) || port <= 0) {
  console.error("usage: node relay-room.mjs PORT");
  process.exit(2);
}
const server = new Server({ transport: new WebSocketTransport(), greet: false });
server.define("relay", RelayRoom);
await server.listen(port, "127.0.0.1");
console.log("LISTENING");
