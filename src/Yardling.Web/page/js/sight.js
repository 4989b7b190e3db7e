// The host plays the game only while the player can see one of its pages: this page tells it
// whether it is in sight, in the address it connects by and then at every change. A phone may
// freeze a page it has hidden, or put it away whole, without a word more: the page says it is
// hidden on the way there (freeze, pagehide), so the host holds the game in the background.

export const pageHidden = () => document.visibilityState === 'hidden';

export class Sight {
  // send(message) gives whether the message went to the host.
  constructor(send) {
    this.send = send;
    // What the host heard last over this connection: hidden or not.
    this.told = null;
  }

  // A connection was opened that told the host `hidden`; what changed since is told at once.
  connected(hidden) {
    this.told = hidden;
    this.tell(pageHidden());
  }

  tell(hidden) {
    if (hidden !== this.told && this.send({ type: 'visibility', hidden })) {
      this.told = hidden;
    }
  }

  watch() {
    const look = () => this.tell(pageHidden());
    document.addEventListener('visibilitychange', look);
    window.addEventListener('pageshow', look);
    document.addEventListener('resume', look);
    window.addEventListener('pagehide', () => this.tell(true));
    document.addEventListener('freeze', () => this.tell(true));
  }
}
