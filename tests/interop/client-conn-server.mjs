// Official Socket.IO server used by the client connection tests.
// Usage: node client-conn-server.mjs <port|0> <pingIntervalMs> <pingTimeoutMs>
// Prints "LISTENING <port>" once ready. On "/betting":
//   "echo", "auth", "unAuth" -> ack with their first argument
//   "notJson"   -> acks with a text that is not JSON
//   "push"      -> acks "ok", then emits the event named by its first argument with "{\"pushed\":true}"
//   "closeMe"   -> acks "ok", then closes the underlying WebSocket cleanly (close frame)
//   "countConnections" -> acks with the number of sockets connected to "/betting"
import { createServer } from "node:http";
import { Server } from "socket.io";

const port = Number(process.argv[2] ?? 0);
const pingInterval = Number(process.argv[3] ?? 25000);
const pingTimeout = Number(process.argv[4] ?? 20000);

const http = createServer();
const io = new Server(http, { pingInterval, pingTimeout });
const betting = io.of("/betting");

betting.on("connection", (socket) => {
  for (const name of ["echo", "auth", "unAuth"]) socket.on(name, (text, ack) => ack?.(text));
  socket.on("notJson", (_text, ack) => ack?.("this is {not json"));
  socket.on("push", (name, ack) => {
    ack?.("ok");
    socket.emit(String(name), "{\"pushed\":true}");
  });
  socket.on("closeMe", (_text, ack) => {
    ack?.("ok");
    setTimeout(() => socket.conn.close(), 50);
  });
  socket.on("countConnections", (_text, ack) => ack?.(String(betting.sockets.size)));
});

http.listen(port, "127.0.0.1", () => {
  console.log(`LISTENING ${http.address().port}`);
});

// Exit with the test run even if it forgets us.
process.stdin.on("end", () => process.exit(0));
process.stdin.resume();
