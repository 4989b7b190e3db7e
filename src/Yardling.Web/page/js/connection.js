// The page's one connection to the game: frames come in, the player's doings go out. When the
// host goes away the page keeps trying again, so a restarted host is played on without a reload.

const retrySeconds = [0.25, 0.5, 1, 2];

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
    socket.addEventListener('message', (event) => this.handlers.onMessage(JSON.parse(event.data)));
    socket.addEventListener('close', () => {
      if (this.socket !== socket) {
        return;
      }
      this.socket = null;
      this.handlers.onClose();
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
