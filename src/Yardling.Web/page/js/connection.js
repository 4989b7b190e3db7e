// The page's one connection to the game: frames come in, the player's doings go out. When the
// host goes away the page keeps asking for it, so a restarted host is played on without a reload.
// The page tells the host now and then how many messages it has read, so that the host keeps
// only a few on their way and a page that reads again gets the newest state; a host that lets the page go
// says why (closeReason), unless it simply went.

const normalClosure = 1000;

// How often the page tells the host how far it has read: after the first message, then every
// this many. The host keeps twice as many unread on their way (PageConnection), so a page that
// reads on never waits for its own receipt, even over a network of a few frames' round trip.
const receiptEvery = 8;

// While the host is away the page asks for its page this often: an answer costs the host next to
// nothing, and the socket is opened only once the host answers, so it is played on at once.
const probeSeconds = 0.25;

// A host that answers but lets the socket go without a frame (it has pages enough, or will not play
// with this one) is asked again ever less often, so a refused page does not keep knocking.
const refusedSeconds = [0.25, 0.5, 1, 2, 5];

export class Connection {
  constructor({ onOpen, onMessage, onClose }) {
    this.handlers = { onOpen, onMessage, onClose };
    this.socket = null;
    this.refusals = 0;
    this.hostAnswered = true;
  }

  get isOpen() {
    return this.socket?.readyState === WebSocket.OPEN;
  }

  open() {
    const scheme = location.protocol === 'https:' ? 'wss:' : 'ws:';
    const socket = new WebSocket(`${scheme}//${location.host}/play`);
    this.socket = socket;
    socket.addEventListener('open', () => this.handlers.onOpen());
    let read = 0;
    socket.addEventListener('message', (event) => {
      read++;
      this.handlers.onMessage(JSON.parse(event.data));
      if ((read === 1 || read % receiptEvery === 0) && socket.readyState === WebSocket.OPEN) {
        socket.send(`{"type":"read","messages":${read}}`);
      }
    });
    socket.addEventListener('close', (event) => {
      if (this.socket !== socket) {
        return;
      }
      this.socket = null;
      this.handlers.onClose(event.code === normalClosure ? '' : event.reason);
      if (read > 0) {
        this.refusals = 0;
      } else if (this.hostAnswered) {
        this.refusals++;
      }
      const wait = this.refusals > 0 ? refusedSeconds[Math.min(this.refusals, refusedSeconds.length) - 1] : 0;
      setTimeout(() => this.probe(), wait * 1000);
    });
  }

  // Opens the socket as soon as the host answers for its page.
  probe() {
    fetch('/', { method: 'HEAD', cache: 'no-store' }).then(
      () => {
        this.hostAnswered = true;
        this.open();
      },
      () => {
        this.hostAnswered = false;
        setTimeout(() => this.probe(), probeSeconds * 1000);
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
