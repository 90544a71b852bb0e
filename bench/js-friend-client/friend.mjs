// Two clients of the official JavaScript SignalR client meet in a friend's private room:
// one makes it, reads the code from the room's name, the other joins by that code, and the
// joiner's event reaches the maker. Usage: node friend.mjs http://127.0.0.1:PORT
import * as signalR from "@microsoft/signalr";
import { MessagePackHubProtocol } from "@microsoft/signalr-protocol-msgpack";

const address = process.argv[2];
if (!address || !/^http:\/\/127\.\d+\.\d+\.\d+:\d+$/.test(address)) {
  console.error("usage: node friend.mjs http://127.0.0.1:PORT (a room service on this machine)");
  process.exit(2);
}

function player(name) {
  const connection = new signalR.HubConnectionBuilder()
    .withUrl(`${address}/rooms?app=quadspin-js&version=1`, {
      transport: signalR.HttpTransportType.WebSockets,
      skipNegotiation: true,
    })
    .withHubProtocol(new MessagePackHubProtocol())
    .configureLogging(signalR.LogLevel.Warning)
    .build();
  const seated = new Promise(resolve => connection.on("JoinedRoom", (room, actor) => resolve({ room, actor })));
  const heard = new Promise(resolve => connection.on("RoomEvent", (sender, code, payload) => resolve({ sender, code, payload })));
  connection.on("PlayerEntered", () => {});
  connection.on("Refused", (code, message) => console.log(`${name} refused: ${code} ${message}`));
  return { name, connection, seated, heard };
}

// The kinds of an event's elements.
const INT = 1;
const FLOAT = 2;

// An OperationResult is [code, message] on the wire.
function check(what, result) {
  if (result[0] !== 0) {
    throw new Error(`${what} refused: ${result[0]} ${result[1]}`);
  }
}

const host = player("host");
const friend = player("friend");
await host.connection.start();
await friend.connection.start();

check("CreatePrivateRoom", await host.connection.invoke("CreatePrivateRoom", 2));
const { room } = await host.seated;
const code = room[0].replace(/^friend-/, "");
console.log(`host made ${room[0]}: code ${code}`);

const wrong = await friend.connection.invoke("JoinRoomByCode", "ZZZZZZ");
console.log(`a wrong code: ${wrong[0]} ${wrong[1]}`);
check("JoinRoomByCode", await friend.connection.invoke("JoinRoomByCode", code.toLowerCase()));
const joined = await friend.seated;
console.log(`friend joined ${joined.room[0]} as actor ${joined.actor}`);

// A place event: each element is [kind, value] on the wire (docs/protocol.md, "Values on the
// wire"): an int for the cell, then two floats.
await friend.connection.send("RaiseEvent", 1, [[INT, 14], [FLOAT, 0.5], [FLOAT, 0.5]]);
const event = await host.heard;
console.log(`host heard event ${event.code} from actor ${event.sender}`);

await friend.connection.stop();
await host.connection.stop();
console.log(joined.room[0] === room[0] ? "ok: both in the same room" : "FAILED: different rooms");
