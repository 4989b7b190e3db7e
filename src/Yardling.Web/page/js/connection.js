// The page's one connection to the game: frames come in, the player's doings go out. When the
// host goes away the page keeps trying again, so a restarted host is played on without a reload.
// The page tells the host how many messages it has read, so that the host keeps only a few on
// their way and a page that reads again gets the newest state; a host that lets the page go
// says why (closeReason), unless it simply went.

const retrySeconds = [0.25, 0.5, 1, 2];
const normalClosure = 1000;

export class Connection {
  constructor({ onOpen, onMessage, onClose }) {
    this.handlers = { onOpen, onMessage, onClose };
    this.socket = null;
    this.attempt = 0;
  }

  get isOpen() {
    return this.socket?.readyState === WebSocket.OPEN;
  }

  open() {
    const scheme = location.protocol === 'https:' ? 'wss:' : 'ws:';
    const socket = new WebSocket(`${scheme}//${location.host}/play`);
    this.socket = socket;
    socket.addEventListener('open', () => {
      this.attempt = 0;
      this.handlers.onOpen();
    });
    let read = 0;
    socket.addEventListener('message', (event) => {
      read++;
      this.handlers.onMessage(JSON.parse(event.data));
      if (socket.readyState === WebSocket.OPEN) {
        socket.send(`{"type":"read","messages":${read}}`);
      }
    });
    socket.addEventListener('close', (event) => {
      if (this.socket !== socket) {
        return;
      }
      this.socket = null;
      this.handlers.onClose(event.code === normalClosure ? '' : event.reason);
      const wait = retrySeconds[Math.min(this.attempt++, retrySeconds.length - 1)];
      setTimeout(() => this.open(), wait * 1000);
    });
  }

  send(message) {
    if (this.isOpen) {
      this.socket.send(JSON.stringify(message));
    }
  }

  // Starts afresh, as when the page lost track of the frames.
  restart() {
    this.socket?.close();
  }
}
